using System.Collections.Generic;

namespace TarrowickPortApp_5._0;

/// <summary>Keeps the state records of a set-up move sequence alive.</summary>
public sealed class StateStackPtr : Stack<StateInfo>
{
    public StateStackPtr()
    {
    }
}
