using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Hosting;

public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);
