using Platform.UI;

namespace Platform.Saves;

/// <summary>What a store entry holds: a key holds one type at a time.</summary>
internal enum StoreValueKind : byte
{
    Int,
    Float,
    Text,
}

/// <summary>One value of a <see cref="KeyValueStore"/>.</summary>
internal readonly record struct StoreEntry(StoreValueKind Kind, int Int, float Float, string? Text)
{
    public static StoreEntry Of(int value) => new(StoreValueKind.Int, value, 0f, null);

    public static StoreEntry Of(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreEntry Of(string value) => new(StoreValueKind.Text, 0, 0f, value);
}
