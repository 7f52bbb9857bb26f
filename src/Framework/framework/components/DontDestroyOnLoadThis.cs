using Vesk.Engine;

namespace Quillfern.Framework.Components;

/// <summary>Keeps its object (through its root) alive across scene loads from the moment it is created.</summary>
public sealed class DontDestroyOnLoadThis : Behaviour
{
    protected override void OnCreated() => Owner.KeepAcrossLoads();
}
