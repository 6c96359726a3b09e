/*
 * Carries the contact census as plain data: Classify fills and counts up the live groups, and each
 * Snapshot copies them into a new Report.
 */
namespace Zav.Game.MovementSystems;

// The records the telemetry file carries under "aggroContacts".
public sealed partial class AggroContactDiagnostics
{
    /// <summary>One kind of contact: what touched an aggro area, with its sampled counts.</summary>
    public sealed class Group
    {
        public int layer;
        public string layerName = "";
        public string colliderType = "";
        public string entityType = "";
        public string exampleCollider = "";
        public string exampleOwner = "";
        public bool trigger;
        public bool sameOwner;
        public bool acquisitionAllowed;
        public long sampledCalls;
        public long sampledEnters;

        /// <summary>
        /// A shallow copy is enough, as the fields are values and strings; later contacts then
        /// leave an issued report unchanged.
        /// </summary>
        public Group Copy() => (Group)MemberwiseClone();
    }

    public sealed class Report
    {
        public int version = 1;
        public int sampleStride = Stride;
        public bool enabled;
        public bool capturing;
        public bool complete;
        public bool activeDuringWindow;
        public double startedEngineSeconds;
        /// <summary>
        /// Can exceed 15, since only a Snapshot call closes the window: opened at 130, next called
        /// at 150, it gives 20.
        /// </summary>
        public double durationSeconds;
        public long calls;
        public long enters;
        public long samples;
        /// <summary>
        /// Samples of a new kind met when 64 groups exist; samples equals these plus every group's
        /// sampledCalls.
        /// </summary>
        public long overflowSamples;
        public Group[] groups = [];
    }
}
