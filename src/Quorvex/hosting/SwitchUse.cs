namespace Quorvex.Hosting;

/// <summary>What a switch of the command line is for, which says who reads it.</summary>
public enum SwitchUse
{
    /// <summary>A setting of <see cref="GameSettings"/>, which can also come from the environment or appsettings.json.</summary>
    Setting,

    /// <summary>How the window runs (its size, the measuring modes); the command line only.</summary>
    Window,

    /// <summary>Answered before anything opens (the help, the version).</summary>
    Answer,
}
