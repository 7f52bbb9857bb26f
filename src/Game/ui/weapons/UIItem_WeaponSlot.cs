using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

// One cell of the weapons grid: the weapon's rendered icon on its rarity's card, its level, and the
// frame that marks the equipped one. Weapons not owned keep their cell hidden.
public class UIItem_WeaponSlot : QfBehaviour
{
    internal RawImage? _rawImageIcon;
    internal Button? _btnSelect;
    internal Text? _textLevel;
    internal SceneObject? _goSelectedFrame;
    internal Sprite? _spriteBG_Common;
    internal Sprite? _spriteBG_Rare;
    internal Sprite? _spriteBG_Mythic;
    private Weapon? _weapon;
    private WeaponIconRenderer? _iconRenderer;
    private Action? _selectListener;

    public Weapon? Weapon => _weapon;

    public WeaponIconRenderer? IconRenderer => _iconRenderer;

    public void Init(Weapon weapon, WeaponIconRenderer? iconRenderer, Action<Weapon> onClickCallback)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        ArgumentNullException.ThrowIfNull(onClickCallback);
        _weapon = weapon;
        _iconRenderer = iconRenderer;
        if (_rawImageIcon != null) _rawImageIcon.Texture = iconRenderer?.RenderTexture;
        if (_textLevel != null) _textLevel.Value = LevelText(weapon.level);
        var background = GetComponent<Image>();
        if (background != null && BackgroundFor(weapon.config.rarity, _spriteBG_Common, _spriteBG_Rare, _spriteBG_Mythic) is { } sprite)
            background.Sprite = sprite;

        if (_btnSelect != null)
        {
            // Only our own listener goes: whatever else the scene bound to the button stays.
            if (_selectListener != null) _btnSelect.OnClick.RemoveListener(_selectListener);
            _selectListener = () => onClickCallback(weapon);
            _btnSelect.OnClick.AddListener(_selectListener);
        }
    }

    public void CheckVisibility()
    {
        if (_weapon == null) return;
        if (_textLevel != null) _textLevel.Value = LevelText(_weapon.level);
        Owner.SetActive(_weapon.level > 0);
        var manager = WeaponsManager.Get();
        _goSelectedFrame?.SetActive(manager != null && ReferenceEquals(manager.SelectedWeapon, _weapon));
    }

    public static string LevelText(int level) => "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The card of a rarity code; codes outside 0..2 keep the template's own (null).</summary>
    public static Sprite? BackgroundFor(int rarity, Sprite? common, Sprite? rare, Sprite? mythic) => rarity switch
    {
        WeaponConfig.RARITY_COMMON => common,
        WeaponConfig.RARITY_RARE => rare,
        WeaponConfig.RARITY_MYTHIC => mythic,
        _ => null,
    };
}
