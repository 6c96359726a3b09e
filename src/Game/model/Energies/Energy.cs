using Zav.Engine.Networking;

namespace Zav.Game.Model;

/// <summary>
/// A depletable resource of an entity (health, mana): the synchronised current value clamped to
/// 0..max, the event raised when it runs empty and the server's recovery every second while the
/// entity is alive. The maximum and the rate come from level and bonuses (a server's health keeps
/// its maximum between their changes).
/// </summary>
public abstract class Energy : NetworkBehaviour
{
    [SyncOrder(1)] readonly SyncVar<int> stored = new();

    /// <summary>The entity's health: recovery runs only while it is above 0 (for health itself, itself).</summary>
    public Health? health;
    /// <summary>Fill to the maximum when the entity starts on the server.</summary>
    public bool spawnFull = true;
    public readonly GameEvent onEmpty = new();

    protected Energy() => stored.Hook = OnCurrentChanged;

    public abstract int max { get; }
    public abstract int recoveryRate { get; }

    /// <summary>Reads see the stored value clamped by the maximum; a write stores it clamped to 0..max.</summary>
    public int current
    {
        get => Math.Min(stored.Value, max);
        set
        {
            var wasEmpty = stored.Value == 0;
            stored.Value = Math.Clamp(value, 0, Math.Max(0, max));
            if (!wasEmpty && stored.Value == 0) onEmpty.Invoke();
        }
    }

    /// <summary>
    /// Whether <see cref="current"/> is above 0 (both the stored value and the maximum are), without
    /// summing the bonuses for an empty one: a sunk ship's aggro area asks at every physics step.
    /// </summary>
    public bool HasAny => stored.Value > 0 && max > 0;

    public float Percent
    {
        get
        {
            var value = current;
            var top = max;
            return value != 0 && top != 0 ? (float)value / top : 0;
        }
    }

    public override void OnStartServer()
    {
        if (spawnFull && !SkipsFillAtStart()) current = max;
        if (recoveryRate > 0) StartTimer(Recover, 1, 1);
    }

    /// <summary>A health restored from the store keeps its loaded value.</summary>
    protected virtual bool SkipsFillAtStart() => false;

    public void Recover()
    {
        if (!ServerOnly.Check(this, nameof(Recover))) return;
        if (!Enabled || health == null || health.current == 0) return;
        current += recoveryRate;
    }

    /// <summary>Where a change arrives on a client (the host included).</summary>
    protected virtual void OnCurrentChanged(int previous, int next) { }
}
