/*
 * Fills one pop-up with either ammunition rows or utility-skill rows. Each Open method first
 * checks whether its own list is already up and closes it if so; otherwise it activates the
 * object, replaces the rows in slots, sets the mode flags and lets FitFrame size the frame.
 * isActive, utilityMode and isHarpoon together say which list is shown, and Update uses them to
 * refresh the rows each frame. Utility rows carry only an index into the local player's skills, so
 * their state is read anew at each refresh and click.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The pop-up list the skill bar opens from its cannonball, harpoon and utility slots: every kind
/// of that ammunition with its factor and the amount carried, the selected one marked, a click
/// selecting it; or the captain's utility skills (powder, shield, speed, rockets, missiles) with
/// their state, a click firing one. Rows drag onto editable skill-bar slots as shortcuts. Opening
/// the list shown already closes it; the frame grows upwards with its rows.
/// </summary>
public sealed class UIAmmoSelectionPanel : Behaviour
{
    public const string SkillsSlotTag = "SkillsSlot";
    public const float TopMargin = 20;

    public RectTransform? panel;
    public RectTransform? frame;
    public ScrollRect? scrollView;
    public Button? closeButton;
    public TextLabel? titleText;
    public readonly List<UIAmmoSlot> slots = new();
    public bool isHarpoon;
    public bool isActive;
    public bool utilityMode;
    public List<AmmoItem> harpoons = new();
    public List<AmmoItem> cannonballs = new();
    /// <summary>
    /// Indices into the local player's skill list, in step with slots while utilityMode is on:
    /// slots[i] shows skill utilitySkills[i].
    /// </summary>
    public readonly List<int> utilitySkills = new();
    /// <summary>
    /// NaN means not measured yet; the first FitFrame fills this and chromeHeight, and later fits
    /// reuse both.
    /// </summary>
    float baseBottom = float.NaN;
    float chromeHeight;

    protected override void Start() => closeButton?.OnClick.AddListener(Close);

    /// <summary>
    /// Also runs when the panel is hidden by something other than Close, so the next opening is not
    /// mistaken for a second click on a list still shown.
    /// </summary>
    protected override void OnDisable() => isActive = false;

    public void Close() => SceneObject.SetActive(false);

    // ---- ammunition ----

    /// <summary>Present, not retired, of the type and with a factor above 0.</summary>
    public static bool IsSelectableAmmo(AmmoItem? ammo, AmmoType type) =>
        ammo != null && !ammo.IsRetired && ammo.type == type && ammo.dmgMultiplier > 0;

    /// <summary>
    /// The configured kinds in their order, then every other selectable kind by factor and name;
    /// each once, though the registry also holds a renamed kind under its old name.
    /// </summary>
    public static List<AmmoItem> Discover(IEnumerable<AmmoItem> configured, AmmoType type)
    {
        var list = new List<AmmoItem>();
        // Configured kinds keep their place and the registry only adds what is missing. With B
        // configured and A (factor 2), B and C (factor 1) registered, the result is B, C, A. The
        // ToList below finishes the query before AddRange changes the list that its filter reads.
        foreach (var ammo in configured)
            if (IsSelectableAmmo(ammo, type) && !list.Contains(ammo)) list.Add(ammo);
        list.AddRange(ScriptableItem.All.Values.OfType<AmmoItem>()
            .Where(a => IsSelectableAmmo(a, type) && !list.Contains(a))
            .Distinct()
            .OrderBy(a => a.dmgMultiplier).ThenBy(a => a.name, StringComparer.Ordinal)
            .ToList());
        return list;
    }

    public void OpenCannonballSelectionPanel()
    {
        // The result is stored back, so at the next opening these kinds count as configured and
        // keep their order; kinds registered since are appended and retired ones drop out.
        cannonballs = Discover(cannonballs, AmmoType.Cannonball);
        ShowAmmo(cannonballs, harpoon: false);
    }

    public void OpenHarpoonSelectionPanel()
    {
        harpoons = Discover(harpoons, AmmoType.Harpoon);
        ShowAmmo(harpoons, harpoon: true);
    }

    void ShowAmmo(List<AmmoItem> kinds, bool harpoon)
    {
        // Only the same ammunition list closes the panel; coming from the other type or from the
        // utilities, the rows are replaced in place.
        if (!utilityMode && isActive && isHarpoon == harpoon && SceneObject.ActiveSelf)
        {
            Close();
            return;
        }
        SceneObject.SetActive(true);
        utilityMode = false;
        ClearRows();
        for (var i = 0; i < kinds.Count; i++)
        {
            var row = UIAmmoSlot.Create(panel!, i);
            row.SetAmmoSlot(kinds[i]);
            // The prefix marks the shortcut as ammunition; utility rows pass the bare skill name
            // instead.
            Draggable(row, UISkillbarReference.AmmoPrefix + kinds[i].name);
            row.button!.OnClick.AddListener(Close);
            slots.Add(row);
        }
        isActive = true;
        isHarpoon = harpoon;
        titleText!.Text = LocalizationManager.Get(harpoon ? "ui_ammo_select_harpoon" : "ui_ammo_select_cannonball");
        FitFrame();
    }

    static void Draggable(UIAmmoSlot row, string reference)
    {
        // Components already on the row are reused, so it never gets a second drag handler or
        // reference from here. The row is only a source for drags, not a target.
        var drag = row.GetComponent<DragDropSlot>() ?? row.SceneObject.AddComponent<DragDropSlot>();
        row.SceneObject.Tag = SkillsSlotTag;
        drag.Dropable = false;
        drag.Dragable = true;
        (row.GetComponent<UISkillbarReference>() ?? row.SceneObject.AddComponent<UISkillbarReference>()).skillbarReference = reference;
    }

    void ClearRows()
    {
        // The rows are hidden as well as destroyed, and the list is emptied, so that Update and
        // FitFrame deal only with the rows created next.
        foreach (var row in slots)
        {
            row.SceneObject.SetActive(false);
            EngineObject.Destroy(row.SceneObject);
        }
        slots.Clear();
    }

    // ---- utilities ----

    public static bool IsUtilitySkill(ScriptableSkill? data) =>
        data is PowderBuffSkill or ShieldBuffSkill or SpeedBuffSkill or RocketAttakSkill or BallisticMissileSkill;

    /// <summary>
    /// The order here is the order of the rows. A new kind also has to be added to IsUtilitySkill,
    /// or its click is refused, and to UtilityName, or it is labelled as a missile.
    /// </summary>
    static readonly Func<ScriptableSkill, bool>[] UtilityKinds =
        [s => s is PowderBuffSkill, s => s is ShieldBuffSkill, s => s is SpeedBuffSkill, s => s is RocketAttakSkill, s => s is BallisticMissileSkill];

    /// <summary>A rocket needs its rocket; another paid skill its defined item once in the hold; the rest need nothing.</summary>
    public static bool HasUtilityResource(Player player, Skill skill)
    {
        if (skill.data is RocketAttakSkill rocket) return rocket.HasRequiredItem(player);
        if (skill.data is not IRequiredItemSkill paid) return true;
        // A paid skill without a defined item, or a player without an inventory, counts as lacking
        // the resource.
        return paid.GetRequiredItem() is { } item && player.inventory != null && player.inventory.Count(new Item(item)) > 0;
    }

    public void OpenUtilitySelectionPanel()
    {
        // Without a local player or his skills there is nothing to list, so the panel closes as
        // well.
        if ((utilityMode && isActive && SceneObject.ActiveSelf) || Player.localPlayer is not { skills: { } skills })
        {
            Close();
            return;
        }
        SceneObject.SetActive(true);
        ClearRows();
        utilitySkills.Clear();
        // Looping over kinds first groups the rows by kind: skills held as speed, powder, rocket
        // give the indices 1, 0, 2.
        foreach (var kind in UtilityKinds)
            for (var i = 0; i < skills.skills.Count; i++)
                if (kind(skills.skills[i].data)) utilitySkills.Add(i);
        foreach (var index in utilitySkills)
        {
            var row = UIAmmoSlot.Create(panel!, index);
            row.Enabled = false;
            var skillIndex = index;
            row.button!.OnClick.AddListener(() => UseUtilitySkill(skillIndex));
            Draggable(row, skills.skills[index].name);
            slots.Add(row);
        }
        utilityMode = true;
        isActive = true;
        titleText!.Text = LocalizationManager.Get("ui_skillbar_utilities");
        // The texts are filled in before FitFrame measures the rows.
        RefreshUtilities();
        FitFrame();
    }

    /// <summary>Fires a learned utility skill when its resource and readiness allow; switching an active toggle off needs neither.</summary>
    public static void UseUtilitySkill(int skillIndex)
    {
        // The index is checked again at the click, as the skill list may have changed since the
        // row was built.
        if (Player.localPlayer is not { skills: PlayerSkills skills } player || skillIndex < 0 || skillIndex >= skills.skills.Count) return;
        var skill = skills.skills[skillIndex];
        if (!IsUtilitySkill(skill.data) || skill.level <= 0) return;
        var switchingOff = skill.data is CustomBuffSkill { IsToggle: true } toggle && toggle.IsActive(player);
        if (!switchingOff && (!HasUtilityResource(player, skill) || !skills.CastCheckSelf(skill, true))) return;
        // The type pattern covers both rockets and missiles: neither fires while a healing
        // cannonball is selected.
        if (skill.data is RocketAttakSkill or BallisticMissileSkill && player.playerEquipment?.HasHealingCannonballSelected == true) return;
        if (skill.data is RocketAttakSkill) skills.RequestUseImmediate(skillIndex);
        else skills.TryUse(skillIndex, ignoreState: true);
    }

    static string UtilityName(ScriptableSkill data) => LocalizationManager.Get(data switch
    {
        PowderBuffSkill => "ui_castle_name_powder",
        ShieldBuffSkill => "ui_castle_name_shield",
        SpeedBuffSkill => "ui_castle_name_speed",
        RocketAttakSkill => "ui_castle_name_rocket",
        _ => "ui_castle_name_missile",
    });

    void RefreshUtilities()
    {
        if (Player.localPlayer is not { skills: { } skills } player) return;
        // A row whose index lies past the end of a shortened skill list is skipped and keeps its
        // last look.
        for (var i = 0; i < slots.Count && i < utilitySkills.Count; i++)
            if (utilitySkills[i] < skills.skills.Count) RefreshUtility(player, skills, skills.skills[utilitySkills[i]], slots[i]);
    }

    static void RefreshUtility(Player player, Model.Skills skills, Skill skill, UIAmmoSlot row)
    {
        var data = skill.data;
        var buffActive = data is BuffSkill && skills.GetBuffIndexByName(skill.name) != -1;
        var cooling = skill.CooldownRemaining(NetworkTime.time);
        var toggle = data is CustomBuffSkill { IsToggle: true };
        row.image!.Sprite = UiArt.Get(UISkillbar.UtilityStarSprite);
        row.info!.Text = UtilityName(data);
        // Rounded up, so 0.2 s left reads 1 and a running cooldown never reads 0. A toggle shows
        // its active or use text even while cooling.
        row.damageText!.Text = cooling > 0 && !toggle
            ? LocalizationManager.Get("ui_skillbar_cooldown", Math.Ceiling(cooling).ToString(CultureInfo.InvariantCulture))
            : LocalizationManager.Get(buffActive ? "ui_skillbar_active" : "ui_skillbar_use");
        var paidWith = data is IRequiredItemSkill paid ? paid.GetRequiredItem() : null;
        row.amount!.Text = paidWith != null ? UIAmmoSlot.FirstStack(player, paidWith).ToString("N0", LocalizationManager.Culture) : "";
        // A grey row stays clickable; UseUtilitySkill does the refusing.
        row.button!.Interactable = true;
        // An active buff is bright whatever its resource; an unlearned skill is dimmed before the
        // resource and cast checks are asked.
        var grey = buffActive ? 1f : skill.level <= 0 ? 0.5f : HasUtilityResource(player, skill) && skills.CastCheckSelf(skill, true) ? 1f : 0.5f;
        row.image.Color = new Color(grey, grey, grey, 1);
        // Overrides the Dragable set when the row was built, so an unlearned skill cannot become a
        // shortcut.
        if (row.GetComponent<DragDropSlot>() is { } drag) drag.Dragable = skill.level > 0;
        row.ShowSelected(buffActive);
    }

    protected override void Update()
    {
        if (!isActive) return;
        if (utilityMode) RefreshUtilities();
        else foreach (var row in slots) row.RefreshAmountAndSelection();
    }

    // The frame keeps its bottom edge and grows upwards with its rows, at most to just below the top of the screen.
    void FitFrame()
    {
        if (frame == null || scrollView?.Viewport == null || panel == null) return;
        // Measured once, before the first resize. Later fits put the frame back on this bottom
        // edge, even if other code has moved it meanwhile.
        if (float.IsNaN(baseBottom))
        {
            chromeHeight = frame.Height - scrollView.Viewport.Height;
            baseBottom = frame.AnchoredPosition.Y - frame.Height * frame.Pivot.Y;
        }
        // The rows were only just created, so the layout must be rebuilt before its preferred
        // height is read.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        var wanted = chromeHeight + LayoutUtility.GetPreferredSize(panel, Axis.Vertical);
        var height = wanted;
        if (frame.RootCanvas?.Transform is RectTransform root)
        {
            // Room from the frame's bottom to TopMargin below the root's top. With a root 1080
            // high, pivot 0.5, the anchor line at -540 and baseBottom 100, it is 540 - 20 + 440 =
            // 960. A wanted height of 460 is kept and 1260 is cut to 960; the result never falls
            // below chromeHeight.
            var available = root.Height * (1 - root.Pivot.Y) - TopMargin - (ParentBottomInRoot(frame, root) + baseBottom);
            height = MathF.Max(chromeHeight, MathF.Min(wanted, available));
        }
        frame.SizeDelta = frame.SizeDelta with { Y = height };
        // The position refers to the pivot, so it moves with the height to hold the bottom still:
        // bottom 100, height 460 and pivot 0.5 give 330.
        frame.AnchoredPosition = frame.AnchoredPosition with { Y = baseBottom + height * frame.Pivot.Y };
        scrollView.VerticalNormalizedPosition = 1;
    }

    // The y of the frame's anchor line in the root canvas, measured from the root's pivot.
    static float ParentBottomInRoot(RectTransform frame, RectTransform root)
    {
        if (frame.ParentRect is not { } parent) return 0;
        // Rect.Y is the parent's lower edge seen from its own pivot; a parent other than the root
        // then adds its LocalPosition.
        var anchorY = parent.Rect.Y + parent.Rect.Height * frame.AnchorMin.Y;
        return parent == root ? anchorY : anchorY + parent.LocalPosition.Y;
    }
}
