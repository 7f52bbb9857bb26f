using Vesk.Engine;

namespace Quillfern.Framework.Misc;

public static class AppDebug
{
    /// <summary>Logs "(object name) message" as an error on the owner's engine when <paramref name="value"/> is missing or destroyed.</summary>
    public static void AssertNotNull(object? value, Component owner, string errorMessage = "")
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (IsAbsent(value)) Report(owner.Owner, errorMessage);
    }

    public static void AssertNotNull(object? value, SceneObject owner, string errorMessage = "")
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (IsAbsent(value)) Report(owner, errorMessage);
    }

    // Destroyed engine objects are not null but are gone all the same.
    private static bool IsAbsent(object? value) => value switch
    {
        null => true,
        SceneObject obj => obj.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };

    private static void Report(SceneObject owner, string errorMessage) =>
        owner.Engine.Log.Error("(" + owner.Name + ") " + errorMessage, owner);
}
