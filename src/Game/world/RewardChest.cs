using System.Collections;
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.Worlds;

/// <summary>
/// A chest floating at sea. A key chest opens when a captain stops at it for
/// <see cref="requiredTime"/> seconds holding the key, which is used up; a collectible (a
/// floating treasure) opens the same way without a key. Each opening rolls the shared die of the
/// chest's drop list (<see cref="ChestDie"/>); then the chest hides and comes back near its start,
/// or is removed. Everything that decides runs on the server; clients hide and show the chest,
/// move it and play its sound and pickup effect.
/// </summary>
public sealed partial class RewardChest : NetworkBehaviour, ITriggerListener
{
    public enum ChestKind
    {
        KeyChest = 0,
        Collectible = 1,
    }

    public const int DieSides = ChestDie.Sides;
    public const string DefaultKeyName = "ChestKey";
    const string MovingState = "MOVING";
    public const double StopCheckSeconds = 0.25;
    public const float StopDistance = 0.15f;
    public const float WaitNoticeSeconds = 1.5f;
    public const float CancelNoticeSeconds = 3;
    public const float NeedKeyNoticeSeconds = 4;
    public const double RemovalDelaySeconds = 0.2;

    /// <summary>Off, and nothing turns it on: premium loot factors scale every drop while on.</summary>
    public static bool ApplyPremiumLootMultiplier;

    static readonly WorldLocal<DeterministicRandom> randomSource = new(() => new DeterministicRandom());

    public float requiredTime = 3;
    /// <summary>The key item's name; empty makes the chest a collectible.</summary>
    public string requiredKeyName = DefaultKeyName;
    public AudioClip? openSound;
    public float soundVolume = 1;
    /// <summary>Every observer hears the opening at the chest; otherwise only the opener, without position.</summary>
    public bool isGlobalSound;
    public bool respawn = true;
    public float respawnTime = 60;
    public float randomRespawnRadius = 20;
    public Vector3 startPosition;
    public ChestKind kind;
    public bool eventCollectible;
    public List<ChestDrop> possibleDrops = new();

    readonly Dictionary<Player, Routine> interactingPlayers = new();
    readonly HashSet<Player> playersOpening = new();
    int[]? die;

    [SyncOrder(1)] readonly SyncVar<bool> isHiddenValue = new();
    [SyncOrder(2)] readonly SyncVar<bool> eventObjectValue = new();

    public RewardChest()
    {
        isHiddenValue.Hook = (_, hidden) => ApplyHidden(hidden);
        eventObjectValue.Hook = (_, placed) => ApplyEventObject(placed);
    }

    /// <summary>Placed by a game event; sent to every observer so that its look can tell.</summary>
    public bool isEventObject => eventObjectValue.Value;

    /// <summary>Server: marks a chest a game event placed, before it is spawned.</summary>
    public void MarkEventObject()
    {
        eventObjectValue.Value = true;
        ApplyEventObject(true);
    }

    void ApplyEventObject(bool placed)
    {
        if (GetComponent<GlittersVisual>() is { } look) look.eventObject = placed;
    }

    /// <summary>Opened and waiting to come back, or being removed.</summary>
    public bool isHidden
    {
        get => isHiddenValue.Value;
        private set => isHiddenValue.Value = value;
    }

    public ChestKind Kind => kind;

    public bool IsKeyChest => kind == ChestKind.KeyChest;

    /// <summary>Restarts the world's chest draws at a seed.</summary>
    public static void Seed(World world, ulong seed) => randomSource.Get(world).Reseed(seed);

    static DeterministicRandom Random => randomSource.Value;

    protected override void Awake()
    {
        base.Awake();
        kind = string.IsNullOrEmpty(requiredKeyName) ? ChestKind.Collectible : ChestKind.KeyChest;
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        startPosition = Transform.Position;
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        ApplyHidden(isHidden);
        ApplyEventObject(isEventObject);
    }

    /// <summary>Game events: makes a freshly created chest a collectible of theirs, before it is spawned.</summary>
    public void ConfigureAsEventCollectible(float collectTime, bool respawnAfter, float respawnSeconds, float respawnRadius, IEnumerable<ChestDrop>? drops)
    {
        requiredTime = collectTime;
        kind = ChestKind.Collectible;
        eventCollectible = true;
        requiredKeyName = "";
        SetRespawn(respawnAfter, respawnSeconds, respawnRadius);
        possibleDrops = drops?.Where(d => d != null).Select(d => d.Copy()).ToList() ?? new();
    }

    /// <summary>
    /// Game events: makes a freshly created chest a key chest of theirs, before it is spawned. Its
    /// drop list is emptied, so opened with its key it gives the empty result (and keeps the key).
    /// </summary>
    public void ConfigureAsEventKeyChest(bool respawnAfter, float respawnSeconds, float respawnRadius)
    {
        if (string.IsNullOrEmpty(requiredKeyName)) requiredKeyName = DefaultKeyName;
        kind = ChestKind.KeyChest;
        eventCollectible = false;
        SetRespawn(respawnAfter, respawnSeconds, respawnRadius);
        possibleDrops = new();
    }

    void SetRespawn(bool respawnAfter, float respawnSeconds, float respawnRadius)
    {
        respawn = respawnAfter;
        respawnTime = respawnSeconds;
        randomRespawnRadius = respawnRadius;
    }

    // ---- the trigger (server) ----

    public void OnTriggerEnter(Collider other)
    {
        if (World is not { IsServer: true } || isHidden || ShipOf(other) is not { } player || interactingPlayers.ContainsKey(player)) return;
        var routine = StartRoutine(Opening(player));
        if (routine.IsRunning) interactingPlayers[player] = routine;
    }

    public void OnTriggerExit(Collider other)
    {
        if (World is not { IsServer: true } || ShipOf(other) is not { } player || !interactingPlayers.Remove(player, out var routine)) return;
        var waiting = playersOpening.Remove(player);
        StopRoutine(routine);
        if (!waiting) return;
        player.ShowGlobalNotification(string.IsNullOrEmpty(requiredKeyName) ? "LOC:log_chest_cancel_treasure" : "LOC:log_chest_cancel_chest", CancelNoticeSeconds);
    }

    /// <summary>Only a ship's own hull on the "Player" layer opens chests.</summary>
    static Player? ShipOf(Collider other) =>
        other.SceneObject.Layer == Layers.NameToLayer("Player") ? other.SceneObject.GetComponentInParent<Player>() : null;

    // ---- one captain's opening ----

    bool Present(Player player) => player != null && !player.IsDestroyed;

    bool Alive(Player player) => Present(player) && player.health is { current: > 0 };

    bool Registered(Player player) => interactingPlayers.ContainsKey(player);

    /// <summary>One captain's opening; whoever stops it early forgets the captain instead.</summary>
    IEnumerator Opening(Player player)
    {
        yield return OpeningSteps(player);
        Forget(player);
    }

    IEnumerator OpeningSteps(Player player)
    {
        // The ship must have stopped: not sailing, and drifted less than 0.15 in a quarter second.
        while (Alive(player))
        {
            var before = player.Transform.Position;
            yield return Wait.Seconds(StopCheckSeconds);
            if (!Present(player) || isHidden || !Registered(player)) yield break;
            if (player.state != MovingState && Vector3.Distance(before, player.Transform.Position) < StopDistance) break;
        }
        if (!Alive(player) || isHidden) yield break;
        if (IsKeyChest && !HoldsKey(player)) yield break;
        if (requiredTime > 0)
        {
            playersOpening.Add(player);
            var left = (double)requiredTime;
            var notice = IsKeyChest ? "LOC:log_chest_opening_wait" : "LOC:log_treasure_collecting_wait";
            while (left > 0 && Alive(player) && !isHidden && Registered(player))
            {
                player.ShowGlobalNotification(notice + "|" + (int)Math.Ceiling(left - 1e-9), WaitNoticeSeconds);
                var wait = Math.Min(1, left);
                yield return Wait.Seconds(wait);
                left -= wait;
            }
        }
        if (!Alive(player) || isHidden || !Registered(player)) yield break;
        if (IsKeyChest && HasPositiveDrop && !ConsumeKey(player)) yield break;
        Open(player);
    }

    void Forget(Player player)
    {
        playersOpening.Remove(player);
        interactingPlayers.Remove(player);
    }

    /// <summary>The first captain to finish wins: the others' openings stop without a word.</summary>
    void Open(Player player)
    {
        foreach (var (other, routine) in interactingPlayers.ToList())
        {
            if (other == player) continue;
            StopRoutine(routine);
            interactingPlayers.Remove(other);
            playersOpening.Remove(other);
        }
        interactingPlayers.Remove(player);
        PlayOpenSound(player);
        if (IsKeyChest) OpenKeyChest(player);
        else Collect(player);
        StartRoutine(respawn ? Respawning() : Removing());
    }

    /// <summary>A list without any positive chance can only give the empty result, so its key is not taken.</summary>
    bool HasPositiveDrop => possibleDrops.Any(drop => drop != null && drop.dropChance > 0);

    // ---- hiding and coming back ----

    IEnumerator Respawning()
    {
        isHidden = true;
        interactingPlayers.Clear();
        yield return Wait.Seconds(respawnTime);
        if (randomRespawnRadius > 0)
        {
            var angle = Random.Range(0f, MathF.Tau);
            var distance = MathF.Sqrt(Random.Value()) * randomRespawnRadius;
            var candidate = startPosition + new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance);
            if (Engine.Navigation.NavMesh.SamplePosition(candidate, out var hit, randomRespawnRadius, Engine.Navigation.NavMesh.AllAreas))
            {
                Transform.Position = hit.Position;
                SendRpc(RpcSyncPosition, hit.Position);
            }
        }
        isHidden = false;
    }

    IEnumerator Removing()
    {
        isHidden = true;
        yield return Wait.Seconds(RemovalDelaySeconds);
        NetworkServer.Current.Destroy(SceneObject);
    }

    [ClientRpc]
    public void RpcSyncPosition(Vector3 position) => Transform.Position = position;

    /// <summary>Clients and a host: a hidden chest shows nothing and blocks nothing, though its trigger stays.</summary>
    void ApplyHidden(bool hidden)
    {
        if (World is not { IsClient: true }) return;
        GetComponent<SeaCollectibleVisual>()?.SetVisible(!hidden);
        foreach (var renderer in GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true)) renderer.Enabled = !hidden;
        foreach (var collider in GetComponentsInChildren<Collider>(includeInactive: true))
            if (!collider.IsTrigger) collider.Enabled = !hidden;
    }

    // ---- sound ----

    void PlayOpenSound(Player opener)
    {
        if (isGlobalSound) SendRpc(RpcPlayOpenSoundGlobal);
        else SendTarget(opener.connectionToClient, TargetPlayOpenSoundLocal);
    }

    [ClientRpc]
    public void RpcPlayOpenSoundGlobal()
    {
        GetComponent<SeaCollectibleVisual>()?.PlayPickup();
        if (openSound != null) EffectsAudio.PlayClipAtPoint(openSound, Transform.Position, soundVolume, 0, 0);
    }

    [TargetRpc]
    public void TargetPlayOpenSoundLocal()
    {
        GetComponent<SeaCollectibleVisual>()?.PlayPickup();
        if (openSound != null) EffectsAudio.Play2D(openSound, soundVolume);
    }
}
