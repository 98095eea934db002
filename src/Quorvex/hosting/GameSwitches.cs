namespace Quorvex.Hosting;

/// <summary>Every option of the game's command line, in the order the help lists them.</summary>
public static class GameSwitches
{
    public static readonly GameSwitch DataDir = new("--data-dir", "DIR", "keep the save, its withdrawal history and the window file in DIR", nameof(GameSettings.DataDir), SwitchUse.Setting);
    public static readonly GameSwitch MakerServer = new("--maker-server", "URL", "base address of the server with the rules and withdrawal information", nameof(GameSettings.MakerServer), SwitchUse.Setting);
    public static readonly GameSwitch PriceService = new("--price-service", "URL", "base address of the price service", nameof(GameSettings.PriceService), SwitchUse.Setting);
    public static readonly GameSwitch MailRelay = new("--mail-relay", "URL", "base address of the relay that receives withdrawal requests", nameof(GameSettings.MailRelay), SwitchUse.Setting);
    public static readonly GameSwitch Frames = new("--frames", "N", "quit after N drawn frames (for measuring start-up)", nameof(GameSettings.Frames), SwitchUse.Setting);
    public static readonly GameSwitch NeverIdle = new("--never-idle", null, "hold 60 frames a second even when idle", "NeverIdle", SwitchUse.Window);
    public static readonly GameSwitch MeasureAllocations = new("--measure-alloc", null, "draw frames back to back and print the bytes the frame loop allocated", "MeasureAllocations", SwitchUse.Window);
    public static readonly GameSwitch CountFrames = new("--count-frames", null, "print how many frames were drawn when the game ends", "CountFrames", SwitchUse.Window);
    public static readonly GameSwitch WindowSize = new("--window-size", "WxH", "open the window at W x H desktop units instead of fitting the screen", "Width, Height", SwitchUse.Window);
    public static readonly GameSwitch Version = new("--version", null, "print the version and exit", null, SwitchUse.Answer);
    public static readonly GameSwitch Help = new("--help", null, "print this help and exit", null, SwitchUse.Answer, Alias: "-h");

    public static readonly IReadOnlyList<GameSwitch> All = [DataDir, MakerServer, PriceService, MailRelay, Frames, NeverIdle, MeasureAllocations, CountFrames, WindowSize, Version, Help];

    /// <summary>The switches that feed <see cref="GameSettings"/>.</summary>
    public static IEnumerable<GameSwitch> Settings => All.Where(s => s.Use == SwitchUse.Setting);

    /// <summary>Takes a flag off <paramref name="args"/>; returns whether it was there.</summary>
    public static bool TakeFlag(ref string[] args, GameSwitch flag)
    {
        var found = args.Any(flag.Matches);
        if (found)
        {
            args = [.. args.Where(a => !flag.Matches(a))];
        }
        return found;
    }
}
