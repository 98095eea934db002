using Raylib_cs;

namespace Quorvex.Desktop.Platform;

/// <summary>The game's icon in the title bar and the task switcher, read from assets/icon.png.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon of the open window; a missing or broken file leaves the system's default icon.</summary>
    public static void Set(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, "icon.png");
        if (!File.Exists(path))
        {
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            return;
        }
        try
        {
            // raylib copies the pixels into the window system, so the image can go at once.
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
