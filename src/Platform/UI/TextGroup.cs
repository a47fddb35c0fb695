namespace Platform.UI;

/// <summary>
/// Texts that draw at one size (a row of button captions): the smallest size that each shown
/// member fits its own rectangle at. Members join through <see cref="Text.Group"/>.
/// </summary>
public sealed class TextGroup
{
    private readonly List<Text> members = [];

    public IReadOnlyList<Text> Members => members;

    /// <summary>A group of these texts.</summary>
    public static TextGroup Of(IEnumerable<Text> texts)
    {
        TextGroup group = new();
        foreach (Text text in texts)
        {
            text.Group = group;
        }

        return group;
    }

    internal void Add(Text text) => members.Add(text);

    internal void Remove(Text text) => members.Remove(text);

    // Hidden members do not count: a row that hides a button lets the others keep their size.
    internal float SizeFor(Text text)
    {
        float size = text.FittedSize;
        foreach (Text other in members)
        {
            if (other != text && !other.IsDestroyed && other.Owner.ActiveInHierarchy)
            {
                size = MathF.Min(size, other.FittedSize);
            }
        }

        return size;
    }
}
