using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Game.Run;

// The container and the block template of the lane; set in the scene.
[Serializable]
public class StageLaneConfig
{
    public Transform? tLaneContainer;
    public ObjectTemplate<LanePart>? templateLaneBlock;
}

// One block of the lane: where it starts and where the next one starts.
public class LanePart : QfBehaviour
{
    public Transform? initPart;
    public Transform? endPart;
}

// The floor: three chained blocks; the one the hero has left far behind moves to the front.
public class StageLane : QfBehaviour
{
    public const int BLOCKS = 3;
    public const float BLOCK_Y = -0.295f;

    // How far past the end of the rearmost block the hero gets before that block moves ahead.
    public const float RECYCLE_DISTANCE = 15f;

    // A long frame moves several blocks, but never more than this (blocks of no length would never stop).
    private const int MAX_MOVES_PER_FRAME = 64;

    internal StageLaneConfig _laneConfig = new();
    internal readonly List<LanePart> _laneObjects = new();
    internal Transform? _playerTransform;
    private bool _broken;

    protected override void OnFirstFrame()
    {
        _playerTransform ??= StageHero.Find(this);
        var template = _laneConfig.templateLaneBlock;
        if (template == null)
        {
            Fail("[StageLane] No lane block template is set on " + Owner.Name);
            return;
        }
        for (int k = 0; k < BLOCKS; k++)
        {
            float z = 0f;
            if (k > 0)
            {
                var end = _laneObjects[k - 1].endPart;
                if (end == null)
                {
                    Fail("[StageLane] The lane block template has no end marker; the lane cannot be chained.");
                    return;
                }
                z = end.Position.Z;
            }
            var block = template.Instantiate(Engine, _laneConfig.tLaneContainer ?? Transform);
            block.Transform.Position = new Vector3(0f, BLOCK_Y, z);
            _laneObjects.Add(block);
        }
        // A block behind the start that never moves, so the first view has floor under the camera.
        var apron = template.Instantiate(Engine, _laneConfig.tLaneContainer ?? Transform);
        apron.Owner.Name = "LaneApron";
        float length = apron.endPart != null && apron.initPart != null ? apron.endPart.Position.Z - apron.initPart.Position.Z : 0f;
        apron.Transform.Position = new Vector3(0f, BLOCK_Y, -length);
        if (_laneObjects[^1].endPart == null) Fail("[StageLane] The lane block template has no end marker; the lane cannot be chained.");
    }

    protected override void OnUpdate()
    {
        if (_broken || _playerTransform == null || _laneObjects.Count < BLOCKS) return;
        int moves = 0;
        while (RecycleStep())
        {
            if (++moves < MAX_MOVES_PER_FRAME) continue;
            Fail($"[StageLane] {MAX_MOVES_PER_FRAME} lane blocks moved in one frame: the block template has no length; recycling stops.");
            return;
        }
    }

    // Moves the rearmost block to the front when the hero is far enough past it; true when it moved one.
    private bool RecycleStep()
    {
        var rear = _laneObjects[0];
        if (_playerTransform!.Position.Z - rear.endPart!.Position.Z <= RECYCLE_DISTANCE) return false;
        _laneObjects.RemoveAt(0);
        rear.Transform.Position = _laneObjects[^1].endPart!.Position;
        _laneObjects.Add(rear);
        return true;
    }

    private void Fail(string message)
    {
        _broken = true;
        Engine.Log.Error(message, Owner);
    }
}
