namespace Kerbrunner.Engine.Storage;

/// <summary>A row holding no valid value: its key as stored, and as text when it is text.</summary>
public sealed record MalformedRow(object StoredKey, string? Key);
