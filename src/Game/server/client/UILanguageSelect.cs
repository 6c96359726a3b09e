/*
 * Turns buttonTR into a language menu and keeps its caption and flags in step with
 * LocalizationManager. Start and OpenMenu both call Build, which makes the list, its entries and a
 * screen cover once and returns early afterwards. Picking an entry runs SetLanguage, and the
 * manager's change event then calls Refresh, so the widgets are not updated by the click itself.
 * The entries stand in the order of LanguageCatalog.All, which Refresh relies on when it pairs
 * them by index.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// The language button in the login screen's top-right corner, turned into a drop-down of the 14
/// game languages with their flags and native names; picking one switches the whole client at once.
/// The list is fitted to its parent and scaled on a low screen, never clipped. Nothing headless.
/// </summary>
public sealed class UILanguageSelect : Behaviour
{
    public const string PopupName = "LanguageOptions";
    public const string DismissName = "DismissLanguageMenu";
    public const string OptionPrefix = "Language_";
    /// <summary>
    /// The height fits 14 languages in two columns: 7 rows of 40, 6 gaps of 6 and 10 of padding at
    /// top and bottom make 336. A fifteenth language needs another row, 46 more.
    /// </summary>
    public const float ListHeight = 336, CellHeight = 40;
    const float CornerInset = 24, Width = 190, Height = 40;
    static readonly Color ListTint = new(0.08f, 0.095f, 0.095f, 0.99f);

    public Button? buttonTR;
    public Button? buttonEN;
    /// <summary>
    /// Also marks that Build has run: once it is set, Build returns early and OnEnable starts to
    /// act.
    /// </summary>
    [NotCloned] public RectTransform? popup;
    [NotCloned] public Button? dismiss;
    [NotCloned] public readonly List<Button> options = new();
    /// <summary>
    /// Start and OnEnable both subscribe; this flag keeps Refresh from being attached twice.
    /// </summary>
    [NotCloned] bool subscribed;

    public int OptionCount => options.Count;
    public bool IsOpen => popup != null && popup.SceneObject.ActiveSelf;

    protected override void Start()
    {
        if (World!.IsHeadless) return;
        // Runs ahead of Build, whose entries ask LanguageCatalog for their flags as they are made.
        LanguageFlags.Install();
        Build();
        Subscribe();
        Refresh();
    }

    protected override void OnEnable()
    {
        // Nothing is built before Start, which then subscribes and refreshes by itself. This path
        // serves a later re-enabling, when the language may have changed in between.
        if (popup == null) return;
        Subscribe();
        Refresh();
    }

    protected override void OnDisable()
    {
        // The event is static, so a handler left on it would keep this object referenced and go on
        // calling Refresh.
        if (subscribed) LocalizationManager.OnLanguageChanged -= Refresh;
        subscribed = false;
        CloseMenu();
    }

    protected override void OnDestroy()
    {
        // The cover normally hangs under the parent, not under this object, so it would outlive
        // it.
        if (dismiss != null) Destroy(dismiss.SceneObject);
    }

    void Subscribe()
    {
        if (subscribed) return;
        LocalizationManager.OnLanguageChanged += Refresh;
        subscribed = true;
    }

    public void SetLanguage(string code)
    {
        LocalizationManager.SetLanguage(code);
        CloseMenu();
    }

    public void SelectLanguageTR() => SetLanguage(LanguageCatalog.DefaultCode);
    public void SelectLanguageEN() => SetLanguage(LanguageCatalog.EnglishCode);

    public void OpenMenu()
    {
        // Builds here if Start has not done so. Headless or without buttonTR there is still no
        // popup, and the menu stays shut.
        Build();
        if (popup == null || dismiss == null) return;
        // The parent may have changed size since the last opening.
        Fit();
        dismiss.SceneObject.SetActive(true);
        // The order matters: the cover goes above its siblings, then this object above the cover.
        // The other way round the cover would lie over the entries, and a click on one would
        // merely close the menu.
        dismiss.Transform.SetAsLastSibling();
        Transform.SetAsLastSibling();
        popup.SceneObject.SetActive(true);
    }

    public void CloseMenu()
    {
        popup?.SceneObject.SetActive(false);
        dismiss?.SceneObject.SetActive(false);
    }

    public void ToggleMenu()
    {
        if (IsOpen) CloseMenu();
        else OpenMenu();
    }

    /// <summary>The corner button shows the current code and flag; every other language's entry is enabled.</summary>
    public void Refresh()
    {
        if (buttonTR == null) return;
        var current = LocalizationManager.CurrentLanguage;
        if (Label(buttonTR) is { } label)
        {
            label.Text = current + "  v";
            label.MinFontSize = 13;
            label.MaxFontSize = 17;
            label.AutoSize = true;
            Inset(label.RectTransform, 48, 8);
        }
        ShowFlag(buttonTR, current);
        // The current language's entry is the one disabled.
        for (var i = 0; i < options.Count; i++) options[i].Interactable = LanguageCatalog.All[i].Code != current;
    }

    void Build()
    {
        if (popup != null || buttonTR == null || World!.IsHeadless) return;
        var rect = (RectTransform)Transform;
        rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-CornerInset, -CornerInset), new Vector2(Width, Height));
        // The row layout would otherwise keep placing the children and undo the stretch of
        // buttonTR.
        if (GetComponent<HorizontalLayoutGroup>() is { } row) row.Enabled = false;
        buttonEN?.SceneObject.SetActive(false);
        ((RectTransform)buttonTR.Transform).Stretch();
        buttonTR.OnClick.Set(ToggleMenu);
        dismiss = BuildDismiss(rect);
        // Must be assigned before the loop, since BuildOption uses popup as the parent of its
        // copies.
        popup = BuildList(rect);
        foreach (var language in LanguageCatalog.All) options.Add(BuildOption(language));
        Fit();
        CloseMenu();
    }

    Button BuildDismiss(RectTransform rect)
    {
        // Placed in the parent so that it catches clicks outside the small corner button; without
        // a parent it covers just this rectangle.
        var holder = rect.ParentRect ?? rect;
        var cover = NavalUiWidgets.Fill(holder, DismissName);
        var image = cover.SceneObject.AddComponent<Image>();
        // Fully transparent: the image is there to give the button a surface to click.
        image.Color = new Color(0, 0, 0, 0);
        var button = cover.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.Set(CloseMenu);
        return button;
    }

    RectTransform BuildList(RectTransform rect)
    {
        var list = NavalUiWidgets.Rect(rect, PopupName, 0, 0, 0, 0);
        // Hangs 48 below the top edge, which leaves 8 under the 40 high button. The width is
        // provisional until Fit sets it.
        list.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(0, -48), new Vector2(250, ListHeight));
        list.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var background = NavalUiWidgets.Sliced(list, UiArt.AuthInput);
        background.Color = ListTint;
        var grid = list.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(10);
        grid.Spacing = new Vector2(6, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        return list;
    }

    Button BuildOption(GameLanguage language)
    {
        // The copy brings along the children "Label" and "Image", which Label and ShowFlag find by
        // name. Its click action is set anew below, as buttonTR's own toggles the menu.
        var copy = Instantiate(buttonTR!.SceneObject, popup);
        copy.Name = OptionPrefix + language.Code;
        copy.SetActive(true);
        var button = copy.GetComponent<Button>()!;
        var code = language.Code;
        button.OnClick.Set(() => SetLanguage(code));
        if (Label(button) is { } label)
        {
            label.Text = language.NativeName;
            label.FontSize = 15;
            label.MaxFontSize = 15;
            label.MinFontSize = 11;
            label.AutoSize = true;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
            Inset(label.RectTransform, 46, 5);
        }
        ShowFlag(button, code);
        return button;
    }

    /// <summary>
    /// The list is as wide as its parent allows (250..420), 336 high, its cells filling two columns,
    /// and scaled down on a low parent (to 0.65 at the least) rather than cut off.
    /// </summary>
    public void Fit()
    {
        if (popup == null) return;
        var parent = ((RectTransform)Transform).ParentRect;
        // Without a parent these figures give the full width of 420 and a scale of 1.
        var (w0, h0) = parent != null ? (parent.Width, parent.Height) : (420f + 48, 500f + 95);
        // A parent of 400 × 350 gives a width of 352, cells of (352 - 26) / 2 = 163 and a scale of
        // 255 / 336 = 0.76. The 26 is the padding on both sides plus the gap between the columns.
        var width = Math.Clamp(w0 - 48, 250, 420);
        popup.SizeDelta = new Vector2(width, ListHeight);
        if (popup.SceneObject.GetComponent<GridLayoutGroup>() is { } grid) grid.CellSize = new Vector2((width - 26) / 2, CellHeight);
        var scale = Math.Clamp((h0 - 95) / ListHeight, 0.65f, 1f);
        popup.LocalScale = new Vector3(scale, scale, 1);
    }

    static TextLabel? Label(Button button) => button.Transform.Find("Label")?.SceneObject.GetComponent<TextLabel>();

    static void Inset(RectTransform rect, float left, float right)
    {
        // Stretched first, because the offsets are then margins from the parent's edges. The
        // callers' left margins of 48 and 46 clear the flag, which ends at 8 + 30 = 38.
        rect.Stretch();
        rect.OffsetMin = new Vector2(left, 0);
        rect.OffsetMax = new Vector2(-right, 0);
    }

    /// <summary>The button's child "Image" shows the language's flag at its middle-left, 30 × 20.</summary>
    static void ShowFlag(Button button, string code)
    {
        if (button.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is not { } image) return;
        var flag = LanguageCatalog.Flag(code);
        // A language without a flag clears the sprite, so the previous language's flag does not
        // remain.
        image.Sprite = flag == null ? null : new Sprite(flag, name: "Flag " + code);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var left = new Vector2(0, 0.5f);
        image.RectTransform.Set(left, left, left, new Vector2(8, 0), new Vector2(30, 20));
    }
}
