using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;
using Vesk.Game;

namespace Vesk.Tests.Game;

/// <summary>The weapon screens as a player meets them: the real scenes, clicks at the buttons' centres.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WeaponScreenFlowTests
{
    // Weapon models the content does not have yet get a plain stand-in, so icons and the hand have something.
    private static void EnsureModels(GameTestHost t)
    {
        var list = t.Engine.Resources.Load<TextAsset>(WeaponsManager.RESOURCE_PATH)!;
        foreach (var config in Vesk.Engine.Json.Json.Read<List<WeaponConfig>>(list.Text, "weapons"))
        {
            var path = Weapon.PATH_MESH_ASSET + config.artID;
            // Real models are left alone, and an artID used by two weapons is registered only
            // once.
            if (t.Engine.Resources.Contains(path)) continue;
            t.Engine.Resources.Register(path, new ObjectTemplate<SceneObject>(path, (engine, parent) =>
            {
                var obj = engine.CreateObject(config.artID, parent);
                obj.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Box;
                return obj;
            }));
        }
    }

    /// <summary>
    /// Takes the first match over the scene roots and throws if there is none.
    /// </summary>
    private static T Find<T>(GameTestHost t) where T : class =>
        t.Engine.Scenes.Loaded.SelectMany(s => s.Roots).Select(r => r.GetComponentInChildren<T>(includeInactive: true)).First(c => c != null)!;

    private static Vector2 Centre(Component c) => c.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center;

    /// <summary>
    /// Store values and models go in before Boot, so that the launch finds them. The caller
    /// disposes the host.
    /// </summary>
    private static GameTestHost MainScreen(int shards)
    {
        var t = new GameTestHost();
        t.Store.SetInt("VN", 7); // a store of this version: the launch keeps it
        t.Store.SetInt("StageNumber", 2);
        // Shards are stored as text, written with the invariant culture so that the machine's
        // language cannot change it.
        t.Store.SetString(PlayerWallet.KEY_WEAPON_SHARDS, shards.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EnsureModels(t);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Step(3);
        return t;
    }

    [Fact]
    public void FromTheMainScreenADrawSpendsShardsAndShowsTheDiscoveredCard()
    {
        using var t = MainScreen(shards: 3);
        var main = Find<UIScreen_Main>(t);
        Assert.True(main.Owner.ActiveInHierarchy);
        var popup = Find<UIPopUp_Weapons>(t);
        Assert.False(popup.Owner.ActiveSelf);
        var hero = Find<CameraRender_PlayerWeaponSelection>(t);

        // Single also demands that exactly one button opens this pop-up.
        var opener = t.Engine.Scenes.Loaded.SelectMany(s => s.Roots)
            .SelectMany(r => r.GetComponentsInChildren<UIButton_OpenPanel>(includeInactive: true))
            .Single(b => b._targetPanel == popup);
        t.Host.Click(Centre(opener));
        Assert.True(popup.Owner.ActiveSelf);
        Assert.True(hero.IsCameraActive);
        Assert.Same(hero.renderTexture, popup._rawImagePlayer!.Texture);

        t.Step();
        t.Host.Click(Centre(popup._btnUnlockGatcha!));
        // 3 shards less the 2 a draw costs leaves 1. The same amount is checked further down in
        // the store, so the spending is saved and not only counted in the wallet.
        Assert.Equal(new BigDouble(1), PlayerWallet.Get().WeaponShards);
        var discovered = popup._popUpWeaponDiscovered!;
        Assert.True(discovered.Owner.ActiveInHierarchy);
        // The test does not assume which weapon is drawn; it compares the card with the weapon
        // handed to it.
        Assert.Equal(discovered.openPayload!.weapon!.config.name, discovered._textWeaponName!.Value);
        Assert.Equal(new BigDouble(1), BigDoubleTools.FromSaveString(t.Store.GetString(PlayerWallet.KEY_WEAPON_SHARDS, "")));

        t.Step();
        t.Host.Click(Centre(discovered._btnAccept!));
        Assert.False(discovered.Owner.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void OverAHundredLoadsOfTheGameEachRenderTextureGoesWithItsSceneAndNothingPilesUp()
    {
        using var t = MainScreen(shards: 0);
        var seen = new List<RenderTexture>();
        // -1 means not counted yet. The first pass sets it after the pop-up has been opened once,
        // so whatever that leaves behind is part of the count the later passes must match.
        int kept = -1;
        for (int load = 0; load < 100; load++)
        {
            var popup = Find<UIPopUp_Weapons>(t);
            var current = popup.Renderers.Values.Select(r => r.RenderTexture!).Append(Find<CameraRender_PlayerWeaponSelection>(t).renderTexture!).ToList();
            Assert.All(current, rt => Assert.False(rt.IsReleased));
            // `seen` holds the textures of all earlier loads and is empty on the first pass. This
            // load's own are added only after the check, as they must still be alive.
            Assert.All(seen, rt => Assert.True(rt.IsReleased));
            seen.AddRange(current);
            // True on passes 0, 25, 50 and 75, so textures that were in use are covered as well as
            // idle ones.
            if (load % 25 == 0)
            {
                popup.Show(); // the cameras film for a while, then the pop-up closes
                t.Step(2);
                popup.Hide();
            }
            if (kept < 0) kept = t.Engine.Scenes.Kept.Roots.Count;
            Assert.Equal(kept, t.Engine.Scenes.Kept.Roots.Count);

            // Load is followed by stepping until the count rises, within 10 frames, so the old
            // count has to be read first.
            int loads = t.Engine.Scenes.LoadCount;
            t.Engine.Scenes.Load(SceneNames.GAME);
            Assert.True(t.Host.RunUntil(() => t.Engine.Scenes.LoadCount > loads, 10, GameTestHost.Dt));
            t.Step(2);
        }
        Assert.Empty(t.Errors);
    }
}
