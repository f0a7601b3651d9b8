namespace RuvevEzarKicking.Services.Storage;

/// <summary>The store cannot be brought to this build's schema (it is newer, or a step failed).</summary>
public sealed class SchemaVersionException(string message, Exception? inner = null) : IOException(message, inner);
