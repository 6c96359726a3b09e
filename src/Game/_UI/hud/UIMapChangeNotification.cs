using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The toast that names the new map for three seconds after every map change, a special map's
/// entry included. The time is real time, so a paused or slowed game still lets it go; a second
/// change within the three seconds starts them again.
/// </summary>
public sealed class UIMapChangeNotification : Behaviour
{
    public const double ShowSeconds = 3;
    static readonly WorldLocal<UIMapChangeNotification?> first = new();

    public SceneObject? panel;
    public TextLabel? messageText;
    [NotCloned] Routine? hideRoutine;

    public static UIMapChangeNotification? singleton => first.Value;

    protected override void Awake()
    {
        if (first.Value == null) first.Value = this;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (World is { } world && first.Get(world) == this) first.Set(world, null);
    }

    public void ShowMapChangeNotification(string mapName)
    {
        if (!Model.ClientOnly.Check(this, nameof(ShowMapChangeNotification))) return;
        Log.Info("[UIMapChangeNotification] Yeni map: " + mapName);
        if (panel == null)
        {
            Log.Warning("[UIMapChangeNotification] Panel atanmamış; harita bildirimi gösterilemiyor.");
            return;
        }
        if (messageText == null)
        {
            Log.Warning("[UIMapChangeNotification] Mesaj metni atanmamış; harita bildirimi gösterilemiyor.");
            return;
        }
        StopRoutine(hideRoutine);
        messageText.Text = mapName;
        panel.SetActive(true);
        Log.Info("[UIMapChangeNotification] UIMapChangeNotification: Panel aktif edildi, mesaj: " + mapName);
        hideRoutine = StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(ShowSeconds);
        panel?.SetActive(false);
        hideRoutine = null;
    }
}
