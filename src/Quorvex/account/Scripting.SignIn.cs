namespace app;

public sealed partial class Scripting
{
    public void SignIn_OpenButton()
    {
    }

    public void SignIn_CloseButton()
    {
    }

    public void SignIn_RegisterButton()
    {
    }
}
