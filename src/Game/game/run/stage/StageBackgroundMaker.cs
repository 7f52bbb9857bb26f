using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Game.Run;

// The scenery: three copies of the rank's background in a row; the rearmost jumps ahead of the
// frontmost once the hero passes the frontmost's start. Also sets the rank's sky, fog and light.
public class StageBackgroundMaker : QfBehaviour
{
    public const int COPIES = 3;

    // Used when a background has no length marker (its second child): roughly one screen of scenery.
    public const float FALLBACK_LENGTH = 45f;

    internal Dictionary<string, ObjectTemplate> _backgroundByRank = new(StringComparer.Ordinal);
    internal Dictionary<string, StageLook> _lookByRank = new(StringComparer.Ordinal);
    internal LaneMaterials? _laneMaterials;
    internal ObjectTemplate? _templateToUse;
    internal readonly List<SceneObject> _generatedParts = new();
    internal Transform? _playerTransform;
    internal float _zOffset;
    private SceneObject? _apron;

    public string? GeneratedFor { get; private set; }

    public void GenerateFor(string rankName)
    {
        rankName ??= "";
        if (_generatedParts.Count > 0)
        {
            Engine.Log.Error($"[StageBackgroundMaker] Background already made for '{GeneratedFor}'; '{rankName}' ignored.", Owner);
            return;
        }
        string key = rankName;
        if (!_backgroundByRank.TryGetValue(rankName, out _templateToUse))
        {
            Engine.Log.Error("[StageBackgroundMaker] Rank not found = " + rankName, Owner);
            // Something to run through rather than an empty void: the tutorial meadow.
            key = StageManager.TUTORIAL_BACKGROUND;
            if (!_backgroundByRank.TryGetValue(key, out _templateToUse))
            {
                Engine.Log.Error("[StageBackgroundMaker] No \"" + key + "\" background either; the stage has no scenery.", Owner);
                return;
            }
        }
        GeneratedFor = key;

        var first = _templateToUse.InstantiateObject(Engine);
        _zOffset = LengthOf(first, key);
        _generatedParts.Add(first);
        for (int k = 1; k < COPIES; k++)
        {
            var copy = _templateToUse.InstantiateObject(Engine);
            copy.Transform.Position = new Vector3(0f, 0f, k * _zOffset);
            _generatedParts.Add(copy);
        }
        first.Transform.Position = Vector3.Zero;
        // One more copy behind the start, never moved: the camera looks back a little at first.
        _apron = _templateToUse.InstantiateObject(Engine);
        _apron.Transform.Position = new Vector3(0f, 0f, -_zOffset);
        _playerTransform ??= StageHero.Find(this);
        ApplyLook(key);
    }

    protected override void OnAfterFrame()
    {
        if (_generatedParts.Count < COPIES || _playerTransform == null) return;
        float front = _generatedParts[^1].Transform.Position.Z;
        if (front > _playerTransform.Position.Z) return;
        var rear = _generatedParts[0];
        _generatedParts.RemoveAt(0);
        rear.Transform.Position = new Vector3(0f, 0f, front + _zOffset);
        _generatedParts.Add(rear);
    }

    // The length of one copy is the local z of the template's second child.
    private float LengthOf(SceneObject copy, string key)
    {
        var t = copy.Transform;
        if (t.ChildCount >= 2)
        {
            float z = t.GetChild(1).LocalPosition.Z;
            if (float.IsFinite(z) && z > 0f) return z;
            Engine.Log.Error($"[StageBackgroundMaker] Background '{key}' has a length marker at z = {z}; {FALLBACK_LENGTH} is used.", Owner);
            return FALLBACK_LENGTH;
        }
        Engine.Log.Error($"[StageBackgroundMaker] Background '{key}' has no length marker (second child); {FALLBACK_LENGTH} is used.", Owner);
        return FALLBACK_LENGTH;
    }

    private void ApplyLook(string key)
    {
        if (!_lookByRank.TryGetValue(key, out var look)) return;
        look.Apply(Engine);
        if (_laneMaterials == null) return;
        // The rank table's lane colours win over the place's own, the tutorial keeps the meadow's.
        var rank = GetComponent<StageManager>()?.Rank;
        var a = rank != null && key == rank.rankName ? LaneMaterials.ToColor(rank.laneColorA, look.LaneA) : look.LaneA;
        var b = rank != null && key == rank.rankName ? LaneMaterials.ToColor(rank.laneColorB, look.LaneB) : look.LaneB;
        // Kerbs in a deep shade of the first colour, so the lane reads as one piece.
        _laneMaterials.Tint(a, b, new Vector4(a.X * 0.58f, a.Y * 0.56f, a.Z * 0.6f, 1f));
    }
}
