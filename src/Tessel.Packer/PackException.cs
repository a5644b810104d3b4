namespace Tessel.Packer;

/// <summary>A content input that cannot be packed; the message names the file, relative to the content folder, and the place.</summary>
public sealed class PackException(string message, Exception? inner = null) : Exception(message, inner);
