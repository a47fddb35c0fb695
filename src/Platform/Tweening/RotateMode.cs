namespace Platform.Tweening;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation.</summary>
    Shortest,

    /// <summary>Each Euler angle runs from its current to its target value, so 720 degrees is two full turns.</summary>
    Beyond360,

    /// <summary>The angles are a turn added to the current one, about the parent's (world) axes.</summary>
    WorldAxisAdd,

    /// <summary>The angles are a turn added to the current one, about the object's own axes.</summary>
    LocalAxisAdd,
}
