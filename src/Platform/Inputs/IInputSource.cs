namespace Platform.Inputs;

/// <summary>Where input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="sample"/> with this frame's state; its per-frame parts arrive cleared.</summary>
    void Read(InputSample sample);
}
