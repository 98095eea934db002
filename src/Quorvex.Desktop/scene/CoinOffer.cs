using app;
using Quorvex.Desktop.Controls;

namespace Quorvex.Desktop.Scene;

/// <summary>One row of the coin packs list: the pack and the control that buys it.</summary>
public sealed record CoinOffer(CoinPack Pack, Button Buy);
