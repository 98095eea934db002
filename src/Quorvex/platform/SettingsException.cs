/*
 * Carries a message and an optional cause; catching Quorvex.Hosting.SettingsException does not
 * catch this separate type.
 */
namespace Quorvex.Platform;

public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);
