using Platform;

namespace Chess;

/// <summary>Keeps the object that carries it alive across scene loads.</summary>
public class KeepOnLoad : Component
{
    protected override void OnCreate()
    {
        Owner.KeepAcrossLoads();
    }
}
