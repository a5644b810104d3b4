namespace OstraEngine.Desktop;

/// <summary>A device could not be opened; the message says why in one line, fit to show the user.</summary>
public sealed class DeviceUnavailableException(string message) : Exception(message);
