using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Run;

// What a minion wears when its model is missing: a grey blob with eyes and a text anchor, so the
// fight reads and goes on while the content fault is in the log.
internal static class StandInModel
{
    private static Mesh? _mesh;

    public static SceneObject Build(GameEngine engine, string forWhat)
    {
        var root = engine.CreateObject("StandIn-" + forWhat);
        var body = engine.CreateObject("Body", root.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh ??= BuildMesh();
        renderer.Material = new Material(Vector4.One);
        var anchor = engine.CreateObject(AEnemy.TEXT_FLOAT_POINT_NAME, root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        return root;
    }

    private static Mesh BuildMesh()
    {
        var grey = Material.Hex("#9AA0AE");
        var white = Material.Hex("#FFFFFF");
        var ink = Material.Hex("#20222A");
        return new MeshBuilder()
            .AddSphere(MeshBuilder.Place(new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1f, 1f)), grey)
            .AddSphere(MeshBuilder.Place(new Vector3(-0.2f, 0.7f, 0.45f), new Vector3(0.22f)), white)
            .AddSphere(MeshBuilder.Place(new Vector3(0.2f, 0.7f, 0.45f), new Vector3(0.22f)), white)
            .AddSphere(MeshBuilder.Place(new Vector3(-0.2f, 0.7f, 0.54f), new Vector3(0.1f)), ink)
            .AddSphere(MeshBuilder.Place(new Vector3(0.2f, 0.7f, 0.54f), new Vector3(0.1f)), ink)
            .Build("StandInMinion");
    }
}
