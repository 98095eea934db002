namespace Quorvex.Hosting;

/// <summary>A controller the frame loop drives: start-up once, then a refresh on every frame.</summary>
public interface IBehaviour
{
    void Start();

    void Update();
}
