using System.Reflection;

namespace Vesk.Tests.Game;

public sealed class SceneReferenceTests
{
    // Scene references (`_btnPlay`, `_templateEndStage` …) are set by the content builders in the same
    // assembly; public, they would read as API that other parts may poke.
    [Fact]
    public void UnderscoredSceneReferencesAreNotPublic()
    {
        const BindingFlags members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var exposed = typeof(global::Vesk.Game.GameEntry).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(members).Cast<MemberInfo>().Concat(t.GetProperties(members))
                .Where(m => m.Name.StartsWith('_'))
                .Select(m => $"{t.FullName}.{m.Name}"))
            .ToList();
        Assert.True(exposed.Count == 0, "public scene references: " + string.Join(", ", exposed));
    }
}
