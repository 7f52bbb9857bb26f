/*
 * Builds the lane and the background maker around one shared LaneMaterials, so the lane's blocks
 * and the maker work on the same materials.
 */
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Game.Run;

namespace Vesk.Game.Content.Stage;

/// <summary>The stage pieces of the game scene: the lane and, beside the stage manager, the background maker with every place.</summary>
public static class StageObjects
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var materials = new LaneMaterials();
        var meadow = Backgrounds.All[0].Look;
        // The first place in Backgrounds.All gives the starting tint, so that list must not be
        // empty.
        materials.Tint(meadow.LaneA, meadow.LaneB, meadow.LaneA * 0.6f);

        var lane = scene.CreateObject("StageLane");
        var container = engine.CreateObject("LaneContainer", lane.Transform);
        var stageLane = lane.AddComponent<StageLane>();
        stageLane._laneConfig = new StageLaneConfig { tLaneContainer = container.Transform, templateLaneBlock = LaneBlock.Template(materials) };

        // Only the scene's roots are searched, so a stage manager must already stand at the top
        // level to be found; otherwise the maker goes on a new object that gets no StageManager
        // component here.
        var managerObject = FindStageManager(scene) ?? scene.CreateObject("StageManager");
        var maker = managerObject.AddComponent<StageBackgroundMaker>();
        maker._laneMaterials = materials;
        foreach (var place in Backgrounds.All)
        {
            maker._backgroundByRank[place.Key] = Backgrounds.Template(place);
            maker._lookByRank[place.Key] = place.Look;
        }
    }

    private static SceneObject? FindStageManager(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponent<StageManager>() != null) return root;
        return null;
    }
}
