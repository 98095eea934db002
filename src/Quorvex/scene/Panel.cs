using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Scenes;

/// <summary>A part of the scene that the game shows or hides as a whole (dialogs, tabs, notices, marks).</summary>
public class Panel : SceneObject
{
    public Panel(string name, bool visible = true)
        : base(name) => Visible = visible;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;

    public void SetActive(bool active) => Visible = active;
}
