using System.Numerics;
using Quillfern.Framework.Extensions;
using Vesk.Engine;
using Vesk.Engine.Resources;

// Loads one of the three dragons, drawn at random, under the boss's skin parent, facing the hero.
public class BossSkins : Behaviour
{
    public const string ASSETS_PATH = "ArtPrefabs/Bosses/";
    public static readonly Vector3 SKIN_EULER = new(0f, 180f, 0f);

    public static readonly Dictionary<string, string> skinsByID = new(StringComparer.Ordinal)
    {
        [BossesNames.DRAGON_BLACK] = "Boss-DragonBlack",
        [BossesNames.DRAGON_RED] = "Boss-DragonRed",
        [BossesNames.DRAGON_BLUE] = "Boss-DragonBlue",
    };

    /// <summary>What the boss's health bar calls each dragon.</summary>
    public static readonly Dictionary<string, string> displayNames = new(StringComparer.Ordinal)
    {
        [BossesNames.DRAGON_BLACK] = "SHADOW DRAGON",
        [BossesNames.DRAGON_RED] = "FIRE DRAGON",
        [BossesNames.DRAGON_BLUE] = "FROST DRAGON",
    };

    private static readonly string[] Ids = [BossesNames.DRAGON_BLACK, BossesNames.DRAGON_RED, BossesNames.DRAGON_BLUE];

    internal Transform? _tParentSkinModel;

    public SceneObject? SkinModel { get; private set; }
    public string? SkinID { get; private set; }
    public string DisplayName => SkinID != null && displayNames.TryGetValue(SkinID, out var name) ? name : "DRAGON";

    /// <summary>
    /// Creates a dragon and then calls <paramref name="callback"/>. The id asked for is not used: every boss
    /// draws its look at random. A missing model is an error and leaves the boss without one.
    /// </summary>
    public void InitForSkin(string skinID, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string id = Ids[Engine.Random.Range(0, Ids.Length)];
        if (!skinsByID.TryGetValue(id, out var model))
        {
            Engine.Log.Error("[BossSkin] Missing Skin: " + id, Owner);
            return;
        }
        string path = ASSETS_PATH + model;
        var template = Engine.Resources.Load<ObjectTemplate>(path)
            ?? throw new InvalidOperationException("[BossSkins] No Resource found for skin at path: " + path);

        var parent = _tParentSkinModel ?? Transform;
        var skin = template.InstantiateObject(Engine, parent);
        if (skin.Transform.Parent != parent) skin.Transform.SetParent(parent, keepWorld: false);
        skin.ResetLocalTransform();
        skin.Transform.LocalEulerAngles = SKIN_EULER;
        skin.GetOrAddComponent<AnimationEventsDispatcher>();
        WeaponHandSlot.SetLayerRecursive(skin, Owner.Layer);
        SkinModel = skin;
        SkinID = id;
        callback();
    }
}
