namespace Zav.Game.Model.Settings;

public static partial class ClientSettings
{
    /// <summary>
    /// The client's display, graphics, audio and interface settings. The field names and their order
    /// are the stored JSON form ("ClientSettingsV1").
    /// </summary>
    public sealed class Values
    {
        public int mode = 1;
        public int width = 1920;
        public int height = 1080;
        public uint refreshNumerator;
        public uint refreshDenominator = 1;
        public int quality = 4;
        public int fps = 60;
        public int aa = 4;
        public int water = 4;
        public bool multiCannonballVisuals;
        public bool customQuality;
        public bool vsync;
        public bool muteBackground;
        public bool showFps = true;
        public bool names = true;
        public bool damage = true;
        public bool partyHealth = true;
        public float master = 1;
        public float ocean = 0.5f;
        public float effects = 1;
        public float ui = 1;
        public float music = 1;
        public float scale = 1;
        public float pan = 1;
        public string language = "TR";

        /// <summary>A deep copy, through the JSON form.</summary>
        public Values Copy() => FromJson(ToJson(this))!;
    }
}
