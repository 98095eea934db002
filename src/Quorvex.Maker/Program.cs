using Quorvex.Maker.Hosting;

try
{
    var app = MakerApp.Build(args);
    await app.RunAsync();
    return 0;
}
catch (MakerSettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
