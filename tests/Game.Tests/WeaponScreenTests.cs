/*
 * Drives the weapons pop-up inside a test host and checks what a player would see: the shard draw,
 * the grid of owned weapons, the details and discovered cards, the off-screen cameras and the
 * lifetime of their textures. Tests that need a screen begin with Open, which registers models,
 * loads a scene and hands back the pop-up, hero camera and weapons manager in a Screen. They then
 * change the wallet or weapon levels, click or call the pop-up, and step a frame wherever the
 * check depends on a refresh or a layout. Wallet and manager state is reached partly through
 * statics, so each such test makes its own host and disposes it.
 */
using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;
using Vesk.Game.Content;

namespace Vesk.Tests.Game;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// PlayerWallet.Get() reaches the same static state from every test.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WeaponScreenTests
{
    /// <summary>
    /// A mutable holder is needed because the scene callback in Open fills Popup and HeroCamera
    /// only when the scene loads; until then they are null despite the null! initializers.
    /// </summary>
    private sealed class Screen
    {
        public UIPopUp_Weapons Popup = null!;
        public CameraRender_PlayerWeaponSelection HeroCamera = null!;
        public WeaponsManager Weapons = null!;
    }

    // Every shipped weapon gets a small stand-in model unless the test wants one missing.
    private static void RegisterModels(GameTestHost t, string? except = null)
    {
        // The manager is used here just for its config text, so the set of registered models
        // follows the shipped weapon list and needs no upkeep when a weapon is added.
        var list = ProgressionObjects.AddWeaponsManager(t.Engine);
        foreach (var config in Vesk.Engine.Json.Json.Read<List<WeaponConfig>>(list._jsonConfig!.Text, "weapons"))
        {
            // The match is on artID, such as "LongSword", not on the weapon id "long_sword" that
            // keys the pop-up's Renderers.
            if (config.artID == except)
            {
                // The shipped model is registered at install: put something that is no model in its place.
                t.Engine.Resources.RegisterText(Weapon.PATH_MESH_ASSET + config.artID, "no model");
                continue;
            }
            // The loop variable is new on each turn, so every factory keeps its own artID even
            // when it runs after the loop has ended.
            t.Engine.Resources.Register(Weapon.PATH_MESH_ASSET + config.artID, new ObjectTemplate<SceneObject>("Weapon-" + config.artID, (engine, parent) =>
            {
                var obj = engine.CreateObject("Weapon-" + config.artID, parent);
                obj.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Box;
                obj.Transform.LocalScale = new Vector3(0.2f, 1.2f, 0.1f);
                return obj;
            }));
        }
    }

    // The weapons pop-up over a canvas, as the main screen holds it, initialized the way the main screen does.
    private static Screen Open(GameTestHost t, string? missingModel = null, bool show = true)
    {
        var screen = new Screen();
        t.Engine.Scenes.Register("Weapons", scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            screen.HeroCamera = WeaponScreenObjects.BuildHeroCamera(scene);
            var canvas = UiObjects.CreateCanvas(scene.Engine);
            screen.Popup = WeaponScreenObjects.BuildWeaponsPopup(canvas.Transform);
        });
        // Models and weapons are put in place before the scene loads and before Initialize, so
        // whatever the pop-up looks up from then on is already there.
        RegisterModels(t, missingModel);
        screen.Weapons = ProgressionObjects.AddWeaponsManager(t.Engine);
        screen.Weapons.Initialize();
        t.Engine.Scenes.LoadNow("Weapons");
        t.Step();
        screen.Popup.Initialize();
        // With show false the pop-up stays inactive after Initialize, which lets a test set levels
        // or look at the resting cameras before the first Show.
        if (show) screen.Popup.Show();
        // This last frame lets layout and button state settle, so the bounds and flags a test
        // reads next belong to a finished frame.
        t.Step();
        return screen;
    }

    /// <summary>
    /// Walks every transform tree and adds one per node, so a root with two children counts as 3.
    /// The Kept roots are included because objects piling up there would outlive scene loads and
    /// not show in the loaded scenes.
    /// </summary>
    private static int ObjectCount(GameTestHost t)
    {
        int n = 0;
        void Walk(Transform tr) { n++; foreach (var c in tr.Children) Walk(c); }
        foreach (var scene in t.Engine.Scenes.Loaded)
            foreach (var root in scene.Roots) Walk(root.Transform);
        foreach (var root in t.Engine.Scenes.Kept.Roots) Walk(root.Transform);
        return n;
    }

    /// <summary>
    /// Gives the screen point for Host.Click. The component's owner must carry a RectTransform, and
    /// the layout must be up to date, or the click lands on an old position.
    /// </summary>
    private static Vector2 Centre(Component c) => c.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center;

    /// <summary>
    /// Three shards pay the first price of 2 and leave 1, which is below the second price of 3, so
    /// a single draw shows the button both open and locked.
    /// </summary>
    [Fact]
    public void ADrawSpendsTheShardsAndShowsWhatCameOut()
    {
        using var t = new GameTestHost();
        var s = Open(t);
        PlayerWallet.Get().AddWeaponShards(new BigDouble(3));
        t.Step();
        Assert.True(s.Popup._btnUnlockGatcha!.Interactable);
        Assert.True(s.Popup._goNotifCanUnlock!.ActiveSelf);
        Assert.True(s.Popup._highlightUnlock!.IsWorking);
        Assert.Equal("2", s.Popup._textGatchaCost!.Value);

        t.Host.Click(Centre(s.Popup._btnUnlockGatcha));
        Assert.Equal(new BigDouble(1), PlayerWallet.Get().WeaponShards);
        Assert.Equal(1, s.Weapons.TotalUnlocks);
        var discovered = s.Popup._popUpWeaponDiscovered!;
        Assert.True(discovered.Owner.ActiveSelf);
        // The test does not fix which weapon comes out, so it takes the winner from the card's
        // payload and compares everything else with that.
        var won = discovered.openPayload!.weapon!;
        Assert.Equal(won.config.name, discovered._textWeaponName!.Value);
        // The card must show the same texture object that the grid's renderer for this weapon
        // draws into, not a second rendering.
        Assert.Same(s.Popup.Renderers[won.ID].RenderTexture, discovered._rawImageWeapon!.Texture);

        // The next price (3) is above what is left: the button locks and the badge goes.
        t.Step();
        Assert.False(s.Popup._btnUnlockGatcha.Interactable);
        Assert.False(s.Popup._goNotifCanUnlock.ActiveSelf);
        Assert.False(s.Popup._highlightUnlock.IsWorking);
        Assert.Equal("3", s.Popup._textGatchaCost.Value);

        // Accepting closes the card; the grid shows the weapon that came out.
        t.Host.Click(Centre(discovered._btnAccept!));
        Assert.False(discovered.Owner.ActiveSelf);
        Assert.True(s.Popup.Slots.Single(slot => slot.Weapon == won).Owner.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(16)]
    public void TheGridOfOwnedWeaponsFillsItsAreaAtAnyCountUnderTheCollectionCount(int owned)
    {
        using var t = new GameTestHost();
        var s = Open(t, show: false);
        var weapons = s.Weapons.Weapons;
        Assert.Equal(16, weapons.Count);
        // A level above 0 is what makes a weapon owned. With owned = 2, weapons 0 and 1 get level
        // 1 and the others 0, overwriting whatever Initialize left; this comes before Show so that
        // the grid is built from these levels.
        for (int i = 0; i < weapons.Count; i++) weapons[i].level = i < owned ? 1 : 0;
        s.Popup.Show();
        t.Step();
        Assert.Equal($"{owned} / {weapons.Count}", s.Popup._textOwned!.Value);

        // The shown cards stay inside the grid and, together, span most of its width or height.
        var area = s.Popup._parentListOfWeapons!.Owner.GetComponent<RectTransform>()!.ScreenBounds;
        // Slots also holds the cards of weapons not owned, which are inactive and must be left out
        // of the bounds.
        var shown = s.Popup.Slots.Where(slot => slot.Owner.ActiveSelf).Select(slot => slot.Owner.GetComponent<RectTransform>()!.ScreenBounds).ToList();
        Assert.Equal(owned, shown.Count);
        // These four edges form the box around all shown cards; the checks below allow one unit of
        // slack for rounding.
        float left = shown.Min(b => b.X), right = shown.Max(b => b.XMax), top = shown.Min(b => b.Y), bottom = shown.Max(b => b.YMax);
        Assert.True(left >= area.X - 1 && right <= area.XMax + 1 && top >= area.Y - 1 && bottom <= area.YMax + 1, $"cards {left},{top}..{right},{bottom} leave the grid {area}");
        // The larger ratio is used because a card's shape may let it fill just one direction: a
        // 190 by 190 card in a 400 by 200 area gives 0.475 and 0.95, and passes on 0.95.
        float filled = MathF.Max((right - left) / area.Width, (bottom - top) / area.Height);
        Assert.True(filled > 0.6f, $"{owned} cards fill only {filled:P0} of the grid");
        // No two cards overlap.
        for (int a = 0; a < shown.Count; a++)
            for (int b = a + 1; b < shown.Count; b++)
                Assert.False(shown[a].X < shown[b].XMax - 1 && shown[b].X < shown[a].XMax - 1 && shown[a].Y < shown[b].YMax - 1 && shown[b].Y < shown[a].YMax - 1);
    }

    /// <summary>
    /// The first draw costs 2. With 1.4 shards 0.6 is lacking, which has to read as one whole
    /// shard, in the singular.
    /// </summary>
    [Theory]
    [InlineData(0, "NEED 2 MORE SHARDS")]
    [InlineData(1, "NEED 1 MORE SHARD")]
    [InlineData(1.4, "NEED 1 MORE SHARD")]
    public void DrawShortOfShardsSaysHowManyMoreItNeedsAndTheTagGoesOnceTheyAreThere(double shards, string text)
    {
        using var t = new GameTestHost();
        var s = Open(t);
        PlayerWallet.Get().AddWeaponShards(new BigDouble(shards));
        t.Step();
        Assert.False(s.Popup._btnUnlockGatcha!.Interactable);
        Assert.True(s.Popup._goMissing!.ActiveSelf);
        Assert.Equal(text, s.Popup._textMissing!.Value);

        // Adding 2 brings the rows to 2, 3 and 3.4 shards, each enough for the price of 2, so the
        // tag must go in all of them.
        PlayerWallet.Get().AddWeaponShards(new BigDouble(2));
        t.Step();
        Assert.True(s.Popup._btnUnlockGatcha.Interactable);
        Assert.False(s.Popup._goMissing.ActiveSelf);
    }

    [Fact]
    public void ADoubleClickInOneFrameNeverBuysBelowThePrice()
    {
        using var t = new GameTestHost();
        var s = Open(t);
        PlayerWallet.Get().AddWeaponShards(new BigDouble(2));
        t.Step();
        Assert.True(s.Popup._btnUnlockGatcha!.Interactable);
        // Both presses arrive before the button's state is refreshed.
        s.Popup._btnUnlockGatcha.Click();
        // No Step lies between the two presses, so the second has to be stopped by the balance at
        // that moment: 2 shards pay once, and the result must be exactly 0, not a negative amount.
        s.Popup._btnUnlockGatcha.Click();
        Assert.Equal(1, s.Weapons.TotalUnlocks);
        Assert.Equal(BigDouble.Zero, PlayerWallet.Get().WeaponShards);
    }

    /// <summary>
    /// The level given is the one after the draw. Level 1 means the weapon was not owned before, so
    /// there is no earlier power to show; level 4 came from 3, so both are shown. The placeholders
    /// are filled in below with the game's own number formatting.
    /// </summary>
    [Theory]
    [InlineData(1, "NEW", "{now}")]
    [InlineData(4, "Level 3->4", "{before}->{now}")]
    [InlineData(2, "Level 1->2", "{before}->{now}")]
    public void TheDiscoveredCardShowsNewOrTheLevelAndPowerBeforeAndAfter(int level, string levelText, string powerPattern)
    {
        var weapon = new Weapon();
        weapon.Init(new WeaponConfig { id = "axe", name = "Axe", rarity = 1, attackMultiplierBase = 1.5, attackMultiplierPerLevel = 0.25 });
        weapon.level = level;
        var (shownLevel, shownPower) = UIPopUp_WeaponDiscovered.Describe(weapon);
        Assert.Equal(levelText, shownLevel);
        string now = BigDoubleTools.ToScreenString(weapon.GetAttackPowerForLevel(level), 2);
        string before = BigDoubleTools.ToScreenString(weapon.GetAttackPowerForLevel(level - 1), 2);
        Assert.Equal(powerPattern.Replace("{now}", now).Replace("{before}", before), shownPower);
        // The details card puts an "x" before the power, but this card must not.
        Assert.DoesNotContain("x", shownPower);
    }

    [Fact]
    public void EquippingFromTheDetailsCardMovesTheEquippedFrameAndRefreshesTheGrid()
    {
        using var t = new GameTestHost();
        var s = Open(t);
        // The variable is called axe, but it holds the weapon with the id frost_blade.
        var axe = s.Weapons.FindWeapon("frost_blade")!;
        // Setting the level directly tells the pop-up nothing, so the slot stays hidden until
        // something refreshes the grid.
        axe.level = 3;
        var sword = s.Weapons.SelectedWeapon;
        var swordSlot = s.Popup.Slots.Single(slot => slot.Weapon == sword);
        var axeSlot = s.Popup.Slots.Single(slot => slot.Weapon == axe);
        Assert.False(axeSlot.Owner.ActiveSelf);

        // Opening the sword's card, then closing it, refreshes the grid: the axe now shows.
        t.Host.Click(Centre(swordSlot._btnSelect!));
        var details = s.Popup._popUpWeaponDetails!;
        Assert.True(details.Owner.ActiveSelf);
        Assert.Equal("x" + BigDoubleTools.ToScreenString(sword.GetAttackPower(), 2), details._textAttackPower!.Value);
        // No Step follows, so Hide itself has to bring about the refresh that the next two checks
        // look for.
        details.Hide();
        Assert.True(axeSlot.Owner.ActiveSelf);
        Assert.Equal("Level 3", axeSlot._textLevel!.Value);
        // The slot has only just become active; a frame of layout is needed before its bounds can
        // be used for the click.
        t.Step();

        t.Host.Click(Centre(axeSlot._btnSelect!));
        Assert.Equal("Level 3", details._textWeaponLevel!.Value);
        Assert.Equal(axe.GetRarityText(), details._textRarity!.Value);
        Assert.Same(details._spriteBG_Rare, details._imgBGWeaponFrame!.Sprite);
        // Equipping has to do three things before the click returns to the test: select the
        // weapon, close the card and move the frame from the old slot to the new one.
        t.Host.Click(Centre(details._btnEquip!));
        Assert.Same(axe, s.Weapons.SelectedWeapon);
        Assert.False(details.Owner.ActiveSelf);
        Assert.True(axeSlot._goSelectedFrame!.ActiveSelf);
        Assert.False(swordSlot._goSelectedFrame!.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// BackgroundFor maps 0, 1 and 2 to the three sprites in argument order and gives null for a
    /// number on either side, here 7 and -1, instead of throwing or clamping.
    /// </summary>
    [Fact]
    public void ARarityOutsideTheThreeKeepsTheCardsOwnBackground()
    {
        var common = Sprite.Procedural("a");
        var rare = Sprite.Procedural("b");
        var mythic = Sprite.Procedural("c");
        Assert.Same(common, UIItem_WeaponSlot.BackgroundFor(0, common, rare, mythic));
        Assert.Same(rare, UIItem_WeaponSlot.BackgroundFor(1, common, rare, mythic));
        Assert.Same(mythic, UIItem_WeaponSlot.BackgroundFor(2, common, rare, mythic));
        Assert.Null(UIItem_WeaponSlot.BackgroundFor(7, common, rare, mythic));
        Assert.Null(UIItem_WeaponSlot.BackgroundFor(-1, common, rare, mythic));
    }

    [Fact]
    public void TheOffScreenCamerasRunOnlyWhileThePopupIsShown()
    {
        using var t = new GameTestHost();
        var s = Open(t, show: false);
        Assert.False(s.Popup.Owner.ActiveSelf);
        Assert.False(s.Popup._parentWeaponRenderers!.Owner.ActiveSelf);
        Assert.False(s.HeroCamera.IsCameraActive);
        // The picture is connected to the hero camera's texture before the first Show, while that
        // camera is still off.
        Assert.Same(s.HeroCamera.renderTexture, s.Popup._rawImagePlayer!.Texture);
        Assert.Equal((512, 512), (s.HeroCamera.renderTexture!.Width, s.HeroCamera.renderTexture.Height));

        s.Popup.Show();
        // ActiveInHierarchy also requires the parents to be active, so this is stricter than
        // ActiveSelf. With no Step after Show or Hide, both must switch the cameras at once.
        Assert.True(s.Popup._parentWeaponRenderers.Owner.ActiveInHierarchy);
        Assert.True(s.HeroCamera.IsCameraActive);
        var icon = s.Popup.Renderers.Values.First();
        Assert.Equal((256, 256, false), (icon.RenderTexture!.Width, icon.RenderTexture.Height, icon.RenderTexture.HasDepthBuffer));
        Assert.Same(icon.RenderTexture, icon._camRender!.TargetTexture);
        Assert.NotNull(icon.Model);

        s.Popup.Hide();
        Assert.False(s.Popup._parentWeaponRenderers.Owner.ActiveSelf);
        Assert.False(s.HeroCamera.IsCameraActive);
    }

    // Icons stand still: each is filmed on a couple of frames, a few icons a frame, and then its camera rests;
    // closing and opening the pop-up keeps the pictures instead of filming them all again in one frame.
    [Fact]
    public void EachIconIsFilmedOnceAFewAFrameAndKeepsItsPicture()
    {
        using var t = new GameTestHost();
        var s = Open(t);
        var cameras = s.Popup.Renderers.Values.Where(r => r.Model != null).Select(r => r._camRender!).ToList();
        // With six cameras or fewer, the limit of six checked below would hold even if all of them
        // ran together, and the test would prove nothing.
        Assert.True(cameras.Count > 6);
        var filmed = new HashSet<Camera>();
        int most = 0;
        var counts = new List<int>();
        // One frame per camera is the time allowed: by the end each must have been seen on, and
        // all must be off again.
        for (int frame = 0; frame < cameras.Count; frame++)
        {
            // The state is read before Step, so a camera that is on here takes part in the coming
            // frame. Enabled alone is not enough, as a camera under an inactive parent does not
            // run.
            var on = cameras.Where(c => c.Enabled && c.Owner.ActiveInHierarchy).ToList();
            filmed.UnionWith(on);
            most = Math.Max(most, on.Count);
            counts.Add(on.Count);
            t.Step();
        }
        Assert.Equal(cameras.Count, filmed.Count);
        Assert.True(most is >= 1 and <= 6, $"icon cameras on, frame by frame: {string.Join(", ", counts)}");
        Assert.All(cameras, c => Assert.False(c.Enabled));

        s.Popup.Hide();
        t.Step();
        s.Popup.Show();
        t.Step();
        // After reopening no camera may be waiting to film again; the next check makes sure each
        // one still targets its old texture, where the picture is.
        Assert.All(cameras, c => Assert.False(c.Enabled));
        Assert.All(s.Popup.Renderers.Values, r => Assert.Same(r.RenderTexture, r._camRender!.TargetTexture));
    }

    /// <summary>
    /// One model that cannot be loaded must cost only its own icon: the error is logged with its
    /// path, and the renderers after it still get their models.
    /// </summary>
    [Fact]
    public void AWeaponWithoutAModelLogsItAndKeepsAnEmptyIcon()
    {
        using var t = new GameTestHost();
        var s = Open(t, missingModel: "LongSword");
        var sword = s.Popup.Renderers["long_sword"];
        Assert.Null(sword.Model);
        Assert.Contains(t.Errors, e => e.Contains("[Weapon] No Resource found for skin at path: ArtPrefabs/Weapons/Weapon-LongSword"));
        Assert.All(s.Popup.Renderers.Values.Where(r => r != sword), r => Assert.NotNull(r.Model));
    }

    [Fact]
    public void RenderTexturesGoWithTheirOwnersOverAHundredSceneLoads()
    {
        using var t = new GameTestHost();
        var s = Open(t);
        var seen = new List<RenderTexture>();
        int objects = 0;
        for (int load = 0; load < 100; load++)
        {
            // The list is built at once because s.Popup is replaced below; a lazy query would read
            // the new pop-up's textures instead of the ones about to be released.
            var current = s.Popup.Renderers.Values.Select(r => r.RenderTexture!).Append(s.HeroCamera.renderTexture!).ToList();
            Assert.All(current, rt => Assert.False(rt.IsReleased));
            seen.AddRange(current);

            t.Engine.Scenes.LoadNow("Weapons");
            t.Step();
            // The reloaded pop-up is inactive until shown, hence includeInactive. Single also
            // fails if an old pop-up is still alive beside the new one.
            s.Popup = t.Engine.Scenes.Loaded.SelectMany(sc => sc.Roots)
                .Select(r => r.GetComponentInChildren<UIPopUp_Weapons>(includeInactive: true)).Single(p => p != null)!;
            s.HeroCamera = t.Engine.FindAll<CameraRender_PlayerWeaponSelection>().Single();
            s.Popup.Initialize();
            t.Step();
            // The baseline is taken after the second reload, so objects that are made once and
            // then stay are already in it and do not count as growth.
            if (load == 1) objects = ObjectCount(t);
        }
        // Textures are collected at the top of each turn, so those of the last load are not in
        // this list; every one that is belonged to a scene since replaced.
        Assert.All(seen, rt => Assert.True(rt.IsReleased));
        Assert.Equal(objects, ObjectCount(t));
        Assert.Empty(t.Errors);
    }
}
