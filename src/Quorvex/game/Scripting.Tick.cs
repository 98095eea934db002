namespace app;

public sealed partial class Scripting
{
    /// <summary>The mining tick, every 2 seconds: honour the reload flag, then add each occupied slot's earn rate exactly.</summary>
    internal void EverySecond()
    {
        if (Prefs.GetFloat(SavedKeys.Reload) == 1.0f)
        {
            LoadGame();
            Prefs.SetFloat(SavedKeys.Reload, 0f);
        }

        foreach (var kind in MinerKinds.All)
        {
            for (var slot = 1; slot <= SavedKeys.SlotCount; slot++)
            {
                if (kind.Matches(Prefs.GetFloat(SavedKeys.Slot(slot))))
                {
                    Prefs.SetWhole(SavedKeys.Balance, Trx.Add(Prefs.GetWhole(SavedKeys.Balance), kind.EarnUnits));
                }
            }
        }
    }
}
