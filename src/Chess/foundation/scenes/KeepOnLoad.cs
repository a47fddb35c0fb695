using Platform.Runtime;

namespace Chess.Foundation.Scenes;

/// <summary>Keeps the object that carries it alive across scene loads.</summary>
public class KeepOnLoad : Component
{
    protected override void OnCreate()
    {
        Owner.KeepAcrossLoads();
    }
}
