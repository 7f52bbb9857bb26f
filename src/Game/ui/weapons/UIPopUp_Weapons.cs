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

    private readonly Dictionary<string, WeaponIconRenderer> _wpRenderersByID = new(StringComparer.Ordinal);
    private readonly List<UIItem_WeaponSlot> _weaponsSlots = new();

    // The cost text is rewritten only when the price moves.
    private BigDouble _shownCost = new(-1);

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
            RefreshUnlockButton();
            return;
        }
        var weapon = manager.GetGatchaWeaponAndUnlock();
        RefreshUnlockButton();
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
        LayoutGrid();
        if (_textEquipped != null && WeaponsManager.Get() is { } manager)
            _textEquipped.Value = manager.SelectedWeapon.config.name;
    }

    // Owned weapons fill the grid row by row from the top, in list order, each row centred.
    private void LayoutGrid()
    {
        int shown = 0;
        foreach (var slot in _weaponsSlots) if (!slot.IsDestroyed && slot.Owner.ActiveSelf) shown++;
        if (shown == 0) return;
        int columns = Math.Max(1, _gridColumns);
        float height = _parentListOfWeapons?.Owner.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        float top = height * 0.5f - _gridStep.Y * 0.5f;
        int i = 0;
        foreach (var slot in _weaponsSlots)
        {
            if (slot.IsDestroyed || !slot.Owner.ActiveSelf) continue;
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, shown - row * columns);
            float left = -(inRow - 1) * _gridStep.X * 0.5f;
            var rect = slot.Owner.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(left + col * _gridStep.X, top - row * _gridStep.Y);
            i++;
        }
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
        if (_textGatchaCost != null && cost != _shownCost)
        {
            _textGatchaCost.Value = BigDoubleTools.ToScreenString(cost, 2);
            _shownCost = cost;
        }
    }

    // The renderers were moved to the scene root, so they do not go with this object by themselves.
    protected override void OnDestroyed()
    {
        if (_parentWeaponRenderers != null && !_parentWeaponRenderers.Owner.IsDestroyPending && !_parentWeaponRenderers.Owner.IsDestroyed)
            _parentWeaponRenderers.Owner.Destroy();
    }
}
