using Quillfern.Framework.Extensions;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;

// The weapons pop-up of the main screen: the hero holding the equipped weapon, the grid of owned weapons
// with their rendered icons, and the draw button that spends weapon shards on a random weapon.
public class UIPopUp_Weapons : UIPanel
{
    public const float RENDERER_SPACING = 3f;

    internal UIPopUp_WeaponDetails? _popUpWeaponDetails;
    internal UIPopUp_WeaponDiscovered? _popUpWeaponDiscovered;
    internal RawImage? _rawImagePlayer;
    internal Transform? _parentListOfWeapons;
    internal Button? _btnUnlockGatcha;
    internal SceneObject? _goNotifCanUnlock;
    internal Text? _textGatchaCost;
    internal ObjectTemplate<UIItem_WeaponSlot>? _templateItemSlot;
    internal Transform? _parentWeaponRenderers;
    internal ObjectTemplate<WeaponIconRenderer>? _templateWeaponRenderer;
    // Look of this build: the window that pops in, the equipped weapon's caption, the grid's shape.
    internal Transform? _window;
    internal Text? _textEquipped;
    internal Vesk.Game.UI.Kit.KitButton? _kitUnlock;
    internal UIButtonPressHighlightAnim? _highlightUnlock;
    internal int _gridColumns = 5;
    internal System.Numerics.Vector2 _gridStep = new(172f, 196f);
    // How many of all the weapons are owned, and what a draw still lacks.
    internal Text? _textOwned;
    internal Text? _textMissing;
    internal SceneObject? _goMissing;

    /// <summary>The largest a slot grows when few are owned, so one weapon still fills its grid.</summary>
    public const float MAX_SLOT_SCALE = 2.6f;

    private readonly Dictionary<string, WeaponIconRenderer> _wpRenderersByID = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in the order of manager.Weapons, which is also the order LayoutGrid fills the cells.
    /// </summary>
    private readonly List<UIItem_WeaponSlot> _weaponsSlots = new();

    // The cost text is rewritten only when the price moves; the shortfall only when it changes.
    private BigDouble _shownCost = new(-1);
    private int _shownNotation;
    private BigDouble _shownMissing = new(-1);

    public IReadOnlyList<UIItem_WeaponSlot> Slots => _weaponsSlots;

    public IReadOnlyDictionary<string, WeaponIconRenderer> Renderers => _wpRenderersByID;

    public override void Initialize()
    {
        BuildRenderers();
        BuildSlots();
        Hide();
    }

    private void BuildRenderers()
    {
        var manager = WeaponsManager.Get();
        if (_parentWeaponRenderers == null || _templateWeaponRenderer == null || manager == null)
        {
            Engine.Log.Error("[UIPopUp_Weapons] The weapon renderers cannot be built: container, template or weapons missing.", Owner);
            return;
        }
        _parentWeaponRenderers.SetParent(null, keepWorld: true);
        _parentWeaponRenderers.Owner.SetActive(true);
        var weapons = manager.Weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            var renderer = _templateWeaponRenderer.Instantiate(Engine, _parentWeaponRenderers);
            renderer.FilmDelay = i / 3; // three icons a frame
            renderer.Initialize(weapon);
            renderer.Transform.LocalPosition = new System.Numerics.Vector3(RENDERER_SPACING * i, 0f, 0f);
            _wpRenderersByID.Add(weapon.config.id, renderer);
        }
        if (_rawImagePlayer != null) _rawImagePlayer.Texture = CameraRender_PlayerWeaponSelection.Require().EnsureTexture();
    }

    private void BuildSlots()
    {
        var manager = WeaponsManager.Get();
        if (manager != null && _templateItemSlot != null && _parentListOfWeapons != null)
        {
            foreach (var weapon in manager.Weapons)
            {
                var slot = _templateItemSlot.Instantiate(Engine, _parentListOfWeapons);
                slot.Init(weapon, RendererOf(weapon), OpenDetails);
                _weaponsSlots.Add(slot);
            }
        }
        // Both pop-ups are hidden before their onClosed listeners are added, so these first hides
        // cannot trigger CheckUnlockedSlots.
        _popUpWeaponDetails?.Hide();
        _popUpWeaponDiscovered?.Hide();
        _btnUnlockGatcha?.OnClick.AddListener(OnClick_UnlockGatcha);
        _popUpWeaponDetails?.onClosed.AddListener(CheckUnlockedSlots);
        _popUpWeaponDiscovered?.onClosed.AddListener(CheckUnlockedSlots);
    }

    private WeaponIconRenderer? RendererOf(Weapon weapon) => _wpRenderersByID.GetValueOrDefault(weapon.config.id);

    private void OpenDetails(Weapon weapon) =>
        _popUpWeaponDetails?.Show(new UIPopUp_WeaponDetails_Payload { weapon = weapon, iconRenderer = RendererOf(weapon) });

    /// <summary>One paid draw. The price is checked here, not trusted from the button's last state.</summary>
    public void OnClick_UnlockGatcha()
    {
        var manager = WeaponsManager.Get();
        if (manager == null || !manager.CanUnlockGatcha())
        {
            // A refused draw means the button may be showing an outdated state, so it is brought
            // in line before leaving.
            RefreshUnlockButton();
            return;
        }
        var weapon = manager.GetGatchaWeaponAndUnlock();
        RefreshUnlockButton();
        // Shown after the draw because the pop-up reads the weapon's new level, where 1 means
        // "NEW". The grid behind catches up when the pop-up closes.
        _popUpWeaponDiscovered?.Show(new UIPopUp_WeaponDetails_Payload { weapon = weapon, iconRenderer = RendererOf(weapon) });
    }

    protected override void BeforeShow()
    {
        VeskAnalytics.Log_OpenPanelWeapons();
        _parentWeaponRenderers?.Owner.SetActive(true);
        CameraRender_PlayerWeaponSelection.Require().SetCameraActive(true);
        RefreshUnlockButton();
        CheckUnlockedSlots();
        canTick = true;
        if (_window != null) Vesk.Game.UI.Kit.Kit.PopIn(Engine, _window);
    }

    /// <summary>
    /// Polls the manager, so the button follows changes in price or affordability without a
    /// separate event.
    /// </summary>
    protected override void OnUpdate() => RefreshUnlockButton();

    protected override void AfterHide()
    {
        VeskAnalytics.Log_ClosedWeapons();
        _parentWeaponRenderers?.Owner.SetActive(false);
        CameraRender_PlayerWeaponSelection.Require().SetCameraActive(false);
    }

    public void CheckUnlockedSlots()
    {
        foreach (var slot in _weaponsSlots)
            if (!slot.IsDestroyed) slot.CheckVisibility();
        // Must follow the visibility pass, since the layout places only slots that are active.
        LayoutGrid();
        if (_textEquipped != null && WeaponsManager.Get() is { } manager)
            _textEquipped.Value = manager.SelectedWeapon.config.name;
    }

    // Owned weapons fill the grid in list order, rows centred, the block centred in the grid: few owned make
    // big cards in a square-ish block (one weapon stands large), many make the full five-a-row grid.
    private void LayoutGrid()
    {
        int shown = 0;
        foreach (var slot in _weaponsSlots) if (!slot.IsDestroyed && slot.Owner.ActiveSelf) shown++;
        if (_textOwned != null && WeaponsManager.Get() is { } manager)
            _textOwned.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + manager.Weapons.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (shown == 0) return;
        var area = _parentListOfWeapons?.Owner.GetComponent<RectTransform>()?.Rect.Size ?? System.Numerics.Vector2.Zero;
        var (columns, scale) = GridShape(shown, Math.Max(1, _gridColumns), _gridStep, area);
        int rows = (shown + columns - 1) / columns;
        var step = _gridStep * scale;
        float top = (rows - 1) * step.Y * 0.5f;
        int i = 0;
        foreach (var slot in _weaponsSlots)
        {
            if (slot.IsDestroyed || !slot.Owner.ActiveSelf) continue;
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, shown - row * columns);
            float left = -(inRow - 1) * step.X * 0.5f;
            var rect = slot.Owner.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(left + col * step.X, top - row * step.Y);
            slot.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            i++;
        }
    }

    /// <summary>Columns and card scale for <paramref name="count"/> owned weapons in an area: the fewest
    /// columns (up to <paramref name="maxColumns"/>) that keep the block about as wide as tall, grown as far
    /// as the area and <see cref="MAX_SLOT_SCALE"/> allow.</summary>
    public static (int Columns, float Scale) GridShape(int count, int maxColumns, System.Numerics.Vector2 step, System.Numerics.Vector2 area)
    {
        int columns = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, count))), 1, Math.Max(1, maxColumns));
        if (count >= 10) columns = Math.Max(columns, Math.Min(maxColumns, 4));
        int rows = (Math.Max(1, count) + columns - 1) / columns;
        float scale = MAX_SLOT_SCALE;
        if (area.X > 0f && area.Y > 0f) scale = MathF.Min(scale, MathF.Min(area.X / (columns * step.X), area.Y / (rows * step.Y)));
        return (columns, MathF.Max(0.1f, scale));
    }

    private void RefreshUnlockButton()
    {
        var manager = WeaponsManager.Get();
        if (manager == null) return;
        bool can = manager.CanUnlockGatcha();
        if (_btnUnlockGatcha != null) _btnUnlockGatcha.Interactable = can;
        if (_kitUnlock != null)
        {
            var style = can ? Vesk.Game.UI.Kit.ButtonStyle.Spend : Vesk.Game.UI.Kit.ButtonStyle.Disabled;
            if (_kitUnlock.Style != style) _kitUnlock.Style = style;
        }
        _goNotifCanUnlock?.SetActive(can);
        _highlightUnlock?.SetWorking(can);
        var cost = manager.GatchaUnlockCost;
        int notation = BigDoubleTools.NotationVersion;
        bool renotate = _shownNotation != notation;
        _shownNotation = notation;
        if (_textGatchaCost != null && (cost != _shownCost || renotate))
        {
            _textGatchaCost.Value = BigDoubleTools.ToScreenString(cost, 2);
            _shownCost = cost;
        }
        // Short of shards: say how many more a draw needs.
        var missing = can ? BigDouble.Zero : BigDouble.Ceiling(cost - PlayerWallet.Get().WeaponShards);
        _goMissing?.SetActive(!can);
        if (_textMissing != null && !can && (missing != _shownMissing || renotate))
        {
            _shownMissing = missing;
            _textMissing.Value = MissingText(missing);
        }
    }

    public static string MissingText(BigDouble missing) =>
        "NEED " + BigDoubleTools.ToScreenString(missing, 0) + (missing == BigDouble.One ? " MORE SHARD" : " MORE SHARDS");

    // The renderers were moved to the scene root, so they do not go with this object by themselves.
    protected override void OnDestroyed()
    {
        // As a separate root the container can be destroyed before this panel, so it is destroyed
        // here only if that has not happened or been queued.
        if (_parentWeaponRenderers != null && !_parentWeaponRenderers.Owner.IsDestroyPending && !_parentWeaponRenderers.Owner.IsDestroyed)
            _parentWeaponRenderers.Owner.Destroy();
    }
}
