using Quorvex.Contract;
using Quorvex.Maker.Hosting;

namespace Quorvex.Maker.Inbox;

/// <summary>
/// Counts the game's posts into <see cref="MakerMetrics"/> by the status they were answered with, at the very start of
/// the pipeline, so it sees every answer: taken (2xx, with its latency), refused (400, 413) and rate-limited (429).
/// </summary>
internal sealed class PostCounting(MakerMetrics metrics, TimeProvider time) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (context, inner) =>
        {
            if (!HttpMethods.IsPost(context.Request.Method) || context.Request.Path != MailForm.Path)
            {
                await inner();
                return;
            }
            var arrived = time.GetTimestamp();
            await inner();
            switch (context.Response.StatusCode)
            {
                case >= 200 and < 300:
                    metrics.Accepted(time.GetElapsedTime(arrived));
                    break;
                case StatusCodes.Status429TooManyRequests:
                    metrics.RateLimited();
                    break;
                case StatusCodes.Status400BadRequest or StatusCodes.Status413PayloadTooLarge:
                    metrics.Refused();
                    break;
            }
        });
        next(app);
    };
}
