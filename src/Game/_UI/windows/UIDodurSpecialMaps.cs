/*
 * LateUpdate first settles the hand-over between the cauldron and the details window, then
 * repaints the card from the local player's PlayerSpecialMaps. OpenDetails raises returnToDodur
 * and hides the boiler panel; once the details window is closed, LateUpdate lowers the flag and
 * shows the panel again unless an entry was requested. Card chooses the texts and the progress
 * from the state alone, without touching a widget.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The cauldron window's card of the special map: its picture, the fragments gathered (or the
/// saved run's wave and lives) and a status line. A click swaps the cauldron for the special-map
/// window, and the cauldron comes back when that window closes without an entry.
/// </summary>
public sealed class UIDodurSpecialMaps : Behaviour
{
    /// <summary>
    /// The literals go through TranslateVisibleText before they reach a label, so rewording one
    /// also changes what is looked up for other languages.
    /// </summary>
    public const string FragmentCaption = "Harita Parçası";
    public const string InRun = "Haritadasın";
    public const string Preparing = "Giriş hazırlanıyor";
    public const string FreeResume = "Ücretsiz devam";
    public const string Unavailable = "Bilgi güncellenemedi";
    public const string PrizeWaiting = "Ödül bekliyor";
    public const string Inspect = "Görsele tıklayıp incele";
    public const string Ready = "Girişe hazır";

    public UIDodurBoiler? boiler;
    public UISpecialMaps? details;
    public Button? mapButton;
    public Image? mapImage;
    public Image? fragmentProgress;
    public TextLabel? mapTitle;
    public TextLabel? fragmentCount;
    public TextLabel? fragmentCaption;
    public TextLabel? mapStatus;
    /// <summary>The special-map window was opened from this card.</summary>
    public bool returnToDodur;

    protected override void Start()
    {
        // Off the client the component switches itself off before the button is wired, so a click
        // does nothing there.
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        mapButton?.OnClick.AddListener(OpenDetails);
    }

    protected override void OnDestroy() => mapButton?.OnClick.RemoveListener(OpenDetails);

    public void OpenDetails()
    {
        // All three are checked before anything changes, so the cauldron is not hidden when there
        // is no details window to take its place.
        if (Player.localPlayer == null || boiler?.panel == null || details == null) return;
        // If OpenWindow leaves the window closed, the next LateUpdate finds this flag up with
        // IsOpen false and brings the cauldron back.
        returnToDodur = true;
        boiler.panel.SetActive(false);
        details.OpenWindow();
    }

    protected override void LateUpdate()
    {
        var player = Player.localPlayer;
        // This has to come before the panel test below: the cauldron is hidden during the visit,
        // so that test would return first and the panel would stay hidden.
        if (returnToDodur && details is { IsOpen: false })
        {
            returnToDodur = false;
            if (player != null && !details.EntryRequested) boiler?.panel?.SetActive(true);
        }
        // The card is left as it was while the panel is hidden, the player lacks the component or
        // no map is set.
        if (boiler?.panel is not { ActiveSelf: true } || player?.GetComponent<PlayerSpecialMaps>() is not { map: { } map } maps) return;
        if (mapTitle != null) mapTitle.Text = LocalizationManager.TranslateVisibleText(map.displayName);
        if (mapImage != null) mapImage.Sprite = ItemIcons.OfPicture(map.image);
        if (mapButton != null) mapButton.Interactable = true;
        var (count, caption, status, progress) = Card(maps, map);
        if (fragmentCount != null) fragmentCount.Text = count;
        if (fragmentCaption != null) fragmentCaption.Text = caption;
        if (mapStatus != null) mapStatus.Text = LocalizationManager.TranslateVisibleText(status);
        // Only the X scale follows the progress, so 0.5 draws the bar at half its width.
        if (fragmentProgress != null) fragmentProgress.Transform.LocalScale = new Vector3(progress, 1, 1);
    }

    /// <summary>The card's count, caption, untranslated status and progress for the run state.</summary>
    public static (string count, string caption, string status, float progress) Card(PlayerSpecialMaps maps, SpecialMapDefinition map)
    {
        // A saved run outranks the fragments: wave and lives replace count and caption, and the
        // bar is full at 1.
        if (maps.HasSavedRun)
        {
            var status = maps.inRun ? InRun : maps.preparing || maps.entryEndsAt > 0 ? Preparing : FreeResume;
            return (LocalizationManager.Get("dodur_card_wave", maps.resumeWave), LocalizationManager.Get("dodur_card_lives", maps.RemainingLives), status, 1);
        }
        var fragments = maps.FragmentCount;
        // The first match wins: with 3 of 5 fragments and a reward pending the line is
        // PrizeWaiting, not Inspect, and Ready needs every earlier test to fail.
        var line = !maps.ProgressStateValid ? Unavailable
            : maps.pendingReward ? PrizeWaiting
            : maps.inRun ? InRun
            : fragments < map.requiredFragments ? Inspect
            : Ready;
        return ($"{fragments} / {map.requiredFragments}", LocalizationManager.TranslateVisibleText(FragmentCaption), line, UISpecialMaps.Progress(maps, map));
    }
}
