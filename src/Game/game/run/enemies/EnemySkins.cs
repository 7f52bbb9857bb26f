/*
 * Turns a skin id or the chest-monster flag into a model on the enemy. Both entry points build a
 * resource path and meet in CreateForPath; an id or path without a model gets a StandInModel
 * instead. Either way Place finishes the object, stores it in SkinModel and runs the caller's
 * callback, all before the entry call returns.
 */
using System.Numerics;
using Quillfern.Framework.Extensions;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Game.Run;

// Loads a minion's model by resource path under the skin parent and turns it to face the hero.
public class EnemySkins : Behaviour
{
    public const string ASSETS_PATH = "ArtPrefabs/Enemies/";
    public static string CHESTERMON_PATH = "ChesterMon";
    public static readonly Vector3 SKIN_EULER = new(0f, 195f, 0f);

    /// <summary>
    /// Keys match by exact case. A value is only the tail of a path: GOLEM loads
    /// "ArtPrefabs/Enemies/GolemPBR". Two ids may share a model, as ORC and WOLF do.
    /// </summary>
    public static readonly Dictionary<string, string> skinsByID = new(StringComparer.Ordinal)
    {
        [MonstersNames.WOLF] = "Wolf",
        [MonstersNames.GOLEM] = "GolemPBR",
        [MonstersNames.MAGMA] = "Magma",
        [MonstersNames.DRAGON] = "DragonPBR",
        [MonstersNames.EVIL_MAGE] = "EvilMagePBR",
        [MonstersNames.KING_COBRA] = "KingCobra",
        [MonstersNames.BAT] = "BatPBR",
        [MonstersNames.MONSTER_PLANT] = "MonsterPlantPBR",
        [MonstersNames.ORC] = "Wolf",
        [MonstersNames.SKELETON] = "SkeletonPBR",
        [MonstersNames.SLIME] = "SlimePBR",
        [MonstersNames.SPIDER] = "SpiderPBR",
        [MonstersNames.TURTLE_SHELL] = "TurtleShellPBR",
    };

    internal Transform? _tParentSkinModel;

    /// <summary>The model created, or the stand-in made when the model was missing.</summary>
    public SceneObject? SkinModel { get; private set; }

    /// <summary>Whether <paramref name="skinID"/> names a model that is registered.</summary>
    public static bool HasModel(ResourceRegistry resources, string skinID) =>
        skinsByID.TryGetValue(skinID, out var model) && resources.Contains(ASSETS_PATH + model);

    public void InitForChesterMon(Action callback) => CreateForPath(ASSETS_PATH + CHESTERMON_PATH, callback);

    public void InitForSkin(string skinID, Action callback)
    {
        if (!skinsByID.TryGetValue(skinID, out var model))
        {
            // No model for this id: a stand-in keeps the run going (and the hit and death working).
            Engine.Log.Error("[EnemySkin] Missing Skin: " + skinID, Owner);
            Place(StandInModel.Build(Engine, skinID), callback);
            return;
        }
        CreateForPath(ASSETS_PATH + model, callback);
    }

    public void CreateForPath(string path, Action callback)
    {
        // Checked before loading, so a null callback leaves no half-placed model behind.
        ArgumentNullException.ThrowIfNull(callback);
        var template = Engine.Resources.Load<ObjectTemplate>(path);
        if (template == null)
        {
            Engine.Log.Error("[EnemySkins] No Resource found for skin at path: " + path, Owner);
            Place(StandInModel.Build(Engine, path), callback);
            return;
        }
        Place(template.InstantiateObject(Engine, _tParentSkinModel ?? Transform), callback);
    }

    private void Place(SceneObject model, Action callback)
    {
        var parent = _tParentSkinModel ?? Transform;
        if (model.Transform.Parent != parent) model.Transform.SetParent(parent, keepWorld: false);
        model.ResetLocalTransform();
        // The turn comes after the reset, which would otherwise wipe it.
        model.Transform.LocalEulerAngles = SKIN_EULER;
        model.GetOrAddComponent<AnimationEventsDispatcher>();
        WeaponHandSlot.SetLayerRecursive(model, Owner.Layer);
        // Set before the callback, so the callback can already read the new model.
        SkinModel = model;
        callback();
    }
}
