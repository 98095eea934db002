using Quorvex.Scenes;

namespace app;

public sealed partial class Purchasing
{
    /// <summary>Shop cards stand in front of the board's, which sit at z = -999; the scene's layout puts them in place.</summary>
    private static readonly Position ShopPosition = new(-999, -999, 999);

    public void OnOrderCompleteM1() => Acquire(MinerKinds.M1);

    public void OnOrderCompleteM2() => Acquire(MinerKinds.M2);

    public void OnOrderCompleteM3() => Acquire(MinerKinds.M3);

    public void OnOrderCompleteM4() => Acquire(MinerKinds.M4);

    public void OnOrderCompleteM5() => Acquire(MinerKinds.M5);

    public void OnOrderCompleteM6() => Acquire(MinerKinds.M6);

    public void OnOrderCompleteM7() => Acquire(MinerKinds.M7);

    /// <summary>Places one miner into the first free card slot; with every slot taken it does nothing at all.</summary>
    private void Acquire(MinerKind kind)
    {
        if (FirstFreeSlot() is not { } slot)
        {
            return;
        }

        Confirm(kind.Title, kind.Description);
        Prefs.SetWhole(kind.CountKey, Trx.AddCount(Prefs.GetWhole(kind.CountKey), 1));
        TemplateOf(kind).Instantiate(ShopPosition);
        Prefs.SetFloat(SavedKeys.Slot(slot), kind.SlotCode);
        // One save makes the count and the slot code durable together.
        Prefs.Save();
    }

    /// <summary>The first slot, 1 to 20, whose saved value is none of the seven codes; null when all hold one.</summary>
    private int? FirstFreeSlot()
    {
        for (var slot = 1; slot <= SavedKeys.SlotCount; slot++)
        {
            if (MinerKinds.InSlot(Prefs.GetFloat(SavedKeys.Slot(slot))) is null)
            {
                return slot;
            }
        }
        return null;
    }

    private CardTemplate TemplateOf(MinerKind kind) => engine.Scene.TemplateOf(kind.Number);
}
