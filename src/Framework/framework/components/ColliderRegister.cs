using Vesk.Engine;

namespace Quillfern.Framework.Components;

/// <summary>
/// The colliders touching its object right now. A collider that begins touching twice without ending is listed
/// twice; each end removes one entry.
/// </summary>
public sealed class ColliderRegister : Behaviour
{
    public List<Collider> TouchingColliders = new();

    protected override void OnTriggerBegin(Collider other) => TouchingColliders.Add(other);

    protected override void OnTriggerEnd(Collider other) => TouchingColliders.Remove(other);
}
