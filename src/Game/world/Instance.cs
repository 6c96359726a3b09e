using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// A private copy of an area of the scene. The area is built once as a template (its scenery as
/// children, <see cref="InstanceSpawnPoint"/>s naming its NPCs); copies are made at run time on
/// both sides: party copies by a <see cref="PortalToInstance"/>, laid out along +z by party id,
/// and personal copies for the special maps under a key. The server spawns a party copy's NPCs,
/// keeps other parties' ships out of it and destroys it once no member is left; a client drops its
/// own copy once its ship has been inside and left. Each copy brings its ground: the template's
/// navigation surface moved by the copy's offset, as pieces of the world's navigation.
/// </summary>
public sealed partial class Instance : Behaviour
{
    public const int HitsBufferSize = 10000;

    static readonly WorldLocal<Collider?[]> hitsBuffer = new(() => new Collider?[HitsBufferSize]);
    static readonly WorldLocal<Dictionary<ScriptableInstance, Instance>> templates = new(() => new Dictionary<ScriptableInstance, Instance>());

    /// <summary>Where entering ships are placed.</summary>
    public Transform? entry;
    /// <summary>Level needed to enter through a <see cref="PortalToInstance"/>.</summary>
    public int requiredLevel = 1;
    /// <summary>World box of the object: every renderer under it, taken when it was made; for a personal copy its map's sea.</summary>
    public Bounds bounds;
    /// <summary>At most this many copies of the template exist at once (party and personal together).</summary>
    public int instanceLimit = 5;
    /// <summary>On a template, its live copies: party id for a party copy, minus the key for a personal one.</summary>
    [NotCloned] public readonly Dictionary<int, Instance> instances = new();
    /// <summary>The layers the party check looks for ships on.</summary>
    public int playerLayers = Physics.AllLayers;
    public float partyCheckInterval = 30;
    /// <summary>Network time of the next party check; the first runs as soon as the copy updates.</summary>
    [NotCloned] public double nextPartyCheckTime;
    /// <summary>Client: the local ship has been inside this copy.</summary>
    [NotCloned] public bool localPlayerEnteredYet;
    /// <summary>The spawn points among the children, collected when the template is built.</summary>
    public InstanceSpawnPoint[] spawnPoints = [];
    /// <summary>The template's ground per agent type, where the template stands; copies add it moved.</summary>
    public NavMeshData[] navigationSurface = [];
    /// <summary>On a copy: the template it was made from.</summary>
    [NotCloned] public Instance? template;
    [NotCloned] public int partyId;
    /// <summary>On a personal copy: its key (above 0).</summary>
    [NotCloned] public int personalKey;
    [NotCloned] readonly List<NavMeshPiece> pieces = new();

    double Now => NetworkTime.TimeOf(World!);

    bool IsPartyCopy => partyId > 0 && template is not null;

    /// <summary>The template the scene built from the area, or none.</summary>
    public static Instance? TemplateOf(ScriptableInstance? area) =>
        area != null && templates.Value.TryGetValue(area, out var found) && found != null ? found : null;

    internal static void RegisterTemplate(ScriptableInstance area, Instance template) => templates.Value[area] = template;

    /// <summary>Takes the box of every renderer under the object, those of an inactive template too.</summary>
    public void TakeBounds()
    {
        var renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Length == 0) return;
        bounds = renderers[0].Bounds;
        foreach (var renderer in renderers.Skip(1)) bounds.Encapsulate(renderer.Bounds);
    }

    protected override void Update()
    {
        if (!IsPartyCopy) return;
        if (World!.IsServer)
        {
            if (Now >= nextPartyCheckTime) CheckParty();
        }
        else CheckLocalPlayer();
    }

    /// <summary>Client: a party copy stays while the local ship has not come in yet or is still inside.</summary>
    void CheckLocalPlayer()
    {
        if (Player.localPlayer is not { } local) return;
        if (bounds.Contains(local.Transform.Position))
        {
            localPlayerEnteredYet = true;
            return;
        }
        if (!localPlayerEnteredYet) return;
        localPlayerEnteredYet = false;
        Log.Info("[Instance] Instance " + Name + " destroyed for local player because he left the instance.");
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        foreach (var piece in pieces) NavMeshWorld.For(World!).RemovePiece(piece);
        pieces.Clear();
        if (template is null) return;
        var key = personalKey > 0 ? -personalKey : partyId;
        if (template.instances.TryGetValue(key, out var registered) && ReferenceEquals(registered, this)) template.instances.Remove(key);
        if (World!.IsServer && personalKey <= 0 && NetworkServer.For(World).active) DestroyAllNetworkIdentitiesInInstanceBounds();
    }
}
