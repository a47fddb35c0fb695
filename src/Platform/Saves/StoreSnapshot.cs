namespace Platform.Saves;

/// <summary>The entries of a store as they stood at one version, for a write outside the store's lock.</summary>
internal sealed record StoreSnapshot(KeyValuePair<string, StoreEntry>[] Entries, long Version);
