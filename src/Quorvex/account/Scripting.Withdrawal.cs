namespace app;

public sealed partial class Scripting
{
    public void Withdrawal_Submit()
    {
    }

    public void DoneButton()
    {
    }
}
