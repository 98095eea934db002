using app;
using Quorvex.Scenes;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>One row of the miners list: the kind on offer, the control that gets one and the label counting those owned.</summary>
public sealed record MinerOffer(MinerKind Kind, Button Buy, Label Count);
