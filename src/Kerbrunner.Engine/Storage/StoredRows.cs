namespace Kerbrunner.Engine.Storage;

/// <summary>What a store file holds: the sound values, and the rows that hold none.</summary>
public sealed record StoredRows(Dictionary<string, PrefValue> Values, IReadOnlyList<MalformedRow> Malformed);
