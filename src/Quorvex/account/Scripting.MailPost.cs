namespace app;

public sealed partial class Scripting
{
    public void SentEmailButton()
    {
    }
}
