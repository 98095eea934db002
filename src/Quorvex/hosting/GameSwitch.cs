namespace Quorvex.Hosting;

/// <summary>
/// One option of the game's command line: the switch, the name of the value it takes (none for a flag), its line of
/// help, and the setting it feeds. <see cref="GameSwitches"/> holds every one; the help, the unknown-option check and
/// the settings loader all read them from there.
/// </summary>
public sealed record GameSwitch(string Name, string? Value, string Help, string? Setting, SwitchUse Use, string? Alias = null)
{
    /// <summary>How the help shows the switch: "--data-dir DIR", or "--help, -h".</summary>
    public string Usage => (Value is null ? Name : $"{Name} {Value}") + (Alias is null ? "" : $", {Alias}");

    /// <summary>The environment variable that also sets it ("QUORVEX_DataDir"); null for a switch of the command line only.</summary>
    public string? EnvironmentName => Use == SwitchUse.Setting ? GameSettings.EnvironmentPrefix + Setting : null;

    /// <summary>Whether <paramref name="arg"/> is this switch, written as the switch, its alias, or with "=value".</summary>
    public bool Matches(string arg)
    {
        var name = arg.Split('=', 2)[0];
        return name == Name || (Alias is not null && name == Alias);
    }
}
