using System.Reflection;
using System.Text.RegularExpressions;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Game.Content;
using Vesk.Game;

namespace Vesk.Game.Debug;

/// <summary>
/// The in-game debug options panel (debug mode only): <see cref="ToggleKey"/> opens and closes it. It lists the
/// public methods of <see cref="DebugOptions"/> by category, one button each, and a button to the ad test screen.
/// Kept across scene loads, drawn above the game and below the ads.
/// </summary>
public sealed partial class DebugOptionsPanel : QfBehaviour
{
    public const Key ToggleKey = Key.F1;
    public const string AdTestCategory = "Ads";

    private static DebugOptionsPanel? _instance;

    static DebugOptionsPanel() => QfRuntime.RegisterReset(() => _instance = null);

    // Set by the builder.
    internal Vesk.Engine.SceneObject? _goPanel;
    internal Transform? _card;

    public DebugOptions Options { get; } = new();

    /// <summary>The panel of this engine, or none when debug mode is off.</summary>
    public static DebugOptionsPanel? Current => _instance is { IsDestroyed: false } ? _instance : null;

    public bool IsOpen => _goPanel is { ActiveSelf: true };

    /// <summary>Builds the panel once per engine (a second start keeps the first).</summary>
    public static void Start(GameEngine engine)
    {
        if (_instance is { IsDestroyed: false } live && live.Engine == engine) return;
        _instance = DebugPanelObjects.Build(engine);
    }

    /// <summary>The options by category (categories and names in order), as the panel lists them.</summary>
    public static IReadOnlyList<(string Category, IReadOnlyList<MethodInfo> Methods)> ListOptions(Type container)
    {
        return container.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.GetParameters().Length == 0)
            .GroupBy(m => m.GetCustomAttribute<DebugCategoryAttribute>()?.Name ?? "Other")
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (g.Key, (IReadOnlyList<MethodInfo>)g.OrderBy(m => m.Name, StringComparer.Ordinal).ToList()))
            .ToList();
    }

    /// <summary>"AddMoneyX10" → "Add Money X10".</summary>
    public static string Label(string methodName) => Regex.Replace(methodName, "(?<=[a-z0-9])(?=[A-Z])", " ");

    public void Open()
    {
        if (_goPanel == null || IsOpen) return;
        _goPanel.SetActive(true);
        if (_card != null) Vesk.Game.UI.Kit.Kit.PopIn(Engine, _card);
    }

    public void Close() => _goPanel?.SetActive(false);

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    internal void Run(MethodInfo option)
    {
        try
        {
            option.Invoke(Options, null);
        }
        catch (TargetInvocationException ex)
        {
            Engine.Log.Error($"[DebugOptionsPanel] {option.Name} failed: {ex.InnerException}", Owner);
        }
    }

    internal void OpenAdTestScreen()
    {
        Close();
        Engine.Scenes.Load(SceneNames.MEDIATION_TEST);
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.WasPressedThisFrame(ToggleKey)) Toggle();
    }
}
