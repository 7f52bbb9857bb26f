using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Game;

namespace Vesk.Game.Debug;

/// <summary>Names the group an option of the debug options panel is listed under.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DebugCategoryAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The option container of the debug options panel: each public method is one button, grouped by category.</summary>
public sealed class DebugOptions
{
    /// <summary>Adds (gold + 1) × 10, so gold becomes 11 × gold + 10.</summary>
    [DebugCategory("Cheats")]
    public void AddMoneyX10()
    {
        var wallet = PlayerWallet.Get();
        wallet.AddMoney((wallet.Money + BigDouble.One) * new BigDouble(10));
    }

    /// <summary>Empties the store and starts again from "Boot" (the kept boot moves straight on, without a second splash or login).</summary>
    [DebugCategory("ResetGame")]
    public void ResetGame()
    {
        var engine = QfRuntime.Engine;
        DebugResets.WipeForRestart(engine);
        engine.Scenes.Load(SceneNames.BOOT);
    }
}
