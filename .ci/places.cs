#:project ../src/Quorvex.Desktop/Quorvex.Desktop.csproj
// Prints where a player clicks in a window of the given size, one "name x y" line per control, in window pixels,
// read from the game's own layout so a script driving the game with xdotool follows it.
// Run from the repository root: dotnet run .ci/places.cs -- 1200x675
using System.Globalization;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Scenes;

var size = args.Length == 1 ? args[0].Split('x') : [];
if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out var width) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out var height))
{
    Console.Error.WriteLine("usage: dotnet run .ci/places.cs -- WIDTHxHEIGHT");
    return 2;
}
var view = Viewport.Fit(width, height);
var layout = view.Arrangement;
void Print(string name, Rect bounds) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {MathF.Round(view.ToPixelX(bounds.CenterX))} {MathF.Round(view.ToPixelY(bounds.CenterY))}"));
Print("accept-rules", layout.AcceptRulesBounds);
Print("shop-tab", layout.NavBounds((int)Area.Shop));
Print("withdraw-tab", layout.NavBounds((int)Area.Withdraw));
Print("amount-field", layout.AmountFieldBounds);
Print("withdraw", layout.WithdrawBounds);
Print("receipt-done", layout.ReceiptDoneBounds);
return 0;
