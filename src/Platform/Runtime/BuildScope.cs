namespace Platform.Runtime;

/// <summary>Ends a <see cref="World.Build"/> scope when disposed.</summary>
public readonly struct BuildScope : IDisposable
{
    public void Dispose() => World.EndBuild();
}
