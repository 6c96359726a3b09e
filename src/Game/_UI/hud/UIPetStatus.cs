/*
 * Polls the pet on each Update and keeps no reference to it between frames, so a changed or lost
 * pet shows on the next one. Start wires the buttons to static handlers, which look the pet up
 * again at the click. The handlers only send requests; the labels follow once the pet's own flags
 * have changed.
 */
using Zav.Engine.Core;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The local captain's summoned pet: its picture, name, level, health and experience, and the
/// switches. The auto-attack and defend labels are bold exactly while the synchronised flags are
/// on; a click sends the negated flag, and unsummon is sent only while it is allowed.
/// </summary>
public sealed class UIPetStatus : Behaviour
{
    public SceneObject? panel;
    public Button? backgroundButton;
    public Image? image;
    public Slider? healthSlider;
    public Slider? experienceSlider;
    public TextLabel? nameText;
    public TextLabel? levelText;
    public Button? autoAttackButton;
    public Button? defendOwnerButton;
    public Button? unsummonButton;

    /// <summary>
    /// Null when there is no local player, no pet control or no active pet.
    /// </summary>
    static Pet? ActivePet => Player.localPlayer?.petControl?.activePet;

    protected override void Start()
    {
        backgroundButton?.OnClick.AddListener(SelectPet);
        autoAttackButton?.OnClick.AddListener(ToggleAutoAttack);
        defendOwnerButton?.OnClick.AddListener(ToggleDefendOwner);
        unsummonButton?.OnClick.AddListener(Unsummon);
    }

    protected override void Update()
    {
        var pet = ActivePet;
        panel?.SetActive(pet != null);
        if (pet == null) return;
        if (image != null) image.Sprite = UiArt.Find(pet.portraitIcon);
        if (nameText != null) nameText.Text = pet.Name;
        // A pet without a level component reads "Lv.1".
        if (levelText != null) levelText.Text = "Lv." + (pet.level?.current ?? 1);
        if (pet.health is { } health)
        {
            // Set without notifying, so a redraw does not raise the slider's change event.
            healthSlider?.SetValueWithoutNotify(health.Percent);
            SetTooltip(healthSlider, "Health: " + health.current + " / " + health.max);
        }
        if (pet.experience is { } experience)
        {
            // Clamped to the 0 to 1 range: a Percent of 1.2 fills the bar exactly.
            experienceSlider?.SetValueWithoutNotify(Math.Clamp(experience.Percent, 0, 1));
            SetTooltip(experienceSlider, "Experience: " + experience.current + " / " + experience.max);
        }
        SetBold(autoAttackButton, pet.autoAttack);
        SetBold(defendOwnerButton, pet.defendOwner);
    }

    static void SetTooltip(Slider? slider, string text)
    {
        if (slider?.GetComponent<UIShowToolTip>() is { } tooltip) tooltip.text = text;
    }

    static void SetBold(Button? button, bool on)
    {
        if (button?.GetComponentInChildren<TextLabel>() is { } label) label.FontStyle = on ? FontStyle.Bold : FontStyle.Regular;
    }

    static void SelectPet()
    {
        // A pet found through ActivePet implies a local player, which is why the "!" holds.
        if (ActivePet is { netIdentity: { } identity }) Player.localPlayer!.RequestTargetSelection(identity);
    }

    static void ToggleAutoAttack()
    {
        // Sends the wanted state, not a flip: two clicks before the flag changes both send the
        // same value.
        if (ActivePet is { } pet) pet.RequestSetAutoAttack(!pet.autoAttack);
    }

    static void ToggleDefendOwner()
    {
        if (ActivePet is { } pet) pet.RequestSetDefendOwner(!pet.defendOwner);
    }

    static void Unsummon()
    {
        // Permission is checked at the click, since Update does not disable the button.
        if (Player.localPlayer?.petControl is { } control && control.CanUnsummon()) control.RequestUnsummon();
    }
}
