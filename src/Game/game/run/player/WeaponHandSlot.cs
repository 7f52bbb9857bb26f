using Quillfern.Framework.Extensions;
using Vesk.Engine;
using Vesk.Engine.Resources;

// The hero's hand: shows the selected weapon's model as its only child, swapped when the selection changes.
public class WeaponHandSlot : Behaviour
{
    private Action<Weapon>? _onSelected;

    /// <summary>The model now in the hand, or none.</summary>
    public SceneObject? CurrentModel { get; private set; }

    protected override void OnFirstFrame()
    {
        var weapons = WeaponsManager.Get();
        // A collection that failed to start was reported by the boot: the hand stays empty.
        if (weapons is { HasSelection: true }) SetWeapon(weapons.SelectedWeapon);
        else if (weapons != null) Engine.Log.Warning("[WeaponHandSlot] The weapon collection has no selection; the hand stays empty.", Owner);
        _onSelected = SetWeapon;
        WeaponsManager.onWeaponSelected.AddListener(_onSelected);
    }

    protected override void OnDestroyed()
    {
        if (_onSelected != null) WeaponsManager.onWeaponSelected.RemoveListener(_onSelected);
    }

    public void SetWeapon(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).Owner.Destroy();
        CurrentModel = null;
        // A weapon without a model is a content fault: the hand stays empty and the run goes on.
        try { weapon.GetMeshTemplate(Engine, PlaceModel); }
        catch (InvalidOperationException ex) { Engine.Log.Error(ex.Message, Owner); }
    }

    private void PlaceModel(ObjectTemplate template)
    {
        var model = template.InstantiateObject(Engine, Transform);
        model.ResetLocalTransform();
        SetLayerRecursive(model, Owner.Layer);
        CurrentModel = model;
    }

    internal static void SetLayerRecursive(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayerRecursive(child.Owner, layer);
    }
}
