/*
 * Carries the reason GameSettings.Load refused a setting, with the configuration reader's
 * exception as inner when reading failed.
 */
namespace Quorvex.Hosting;

public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);
