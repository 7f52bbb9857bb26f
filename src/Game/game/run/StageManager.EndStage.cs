/*
 * Instantiates the end-of-stage chest from its template and stands it unrotated at x = 0, at the
 * depth the caller passes.
 */
using System.Numerics;
using Vesk.Engine.Resources;

// The end-of-stage chest, placed when the boss is gone.
public partial class StageManager
{
    public const float END_STAGE_Y = 0.26f;

    internal ObjectTemplate<EndStage>? _templateEndStage;

    public EndStage? CreateEndStage(float zPos)
    {
        // Without a template the caller gets null, so it must handle having no chest.
        if (_templateEndStage == null)
        {
            Engine.Log.Error("[StageManager] No end-of-stage template is set; the stage cannot be won.", Owner);
            return null;
        }
        var chest = _templateEndStage.Instantiate(Engine);
        chest.Transform.Position = new Vector3(0f, END_STAGE_Y, zPos);
        chest.Transform.Rotation = Quaternion.Identity;
        return chest;
    }
}
