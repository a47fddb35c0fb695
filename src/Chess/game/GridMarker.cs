namespace Chess;

/// <summary>A marker object of a square that the views show or hide as a whole.</summary>
public class GridMarker
{
    public bool activeSelf { get; private set; }

    public virtual void SetActive(bool value) => activeSelf = value;
}
