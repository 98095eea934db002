namespace Quorvex.Maker.Storage;

public sealed partial class MakerStore
{
    /// <summary>
    /// How many requests received since <paramref name="since"/> carry this wallet, and how many this e-mail address
    /// in any case (<see cref="EmailKey"/>); the larger of the two.
    /// </summary>
    public Task<long> RequestsSince(string email, string wallet, DateTimeOffset since, CancellationToken cancel = default) =>
        Reading(async tx =>
        {
            var at = since.ToUnixTimeMilliseconds();
            var byWallet = await Sql.Scalar<long>(tx, "SELECT COUNT(*) FROM requests WHERE wallet = @wallet AND received_at >= @since", cancel, ("wallet", wallet), ("since", at));
            var byEmail = await Sql.Scalar<long>(tx, "SELECT COUNT(*) FROM requests WHERE email_key = @key AND received_at >= @since", cancel, ("key", EmailKey.Of(email)), ("since", at));
            return Math.Max(byWallet, byEmail);
        }, cancel);
}
