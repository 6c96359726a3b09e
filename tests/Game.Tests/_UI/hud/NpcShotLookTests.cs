/*
 * Checks which projectile an NPC ship's shot shows on the captain's client. The first test fires
 * from the server over loopback and reads the name of the projectile that appears on the client;
 * the second builds templates from definitions and looks for the component that carries the look.
 * Shark supplies a target that is not a ship.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// An NPC that names an ammunition for its looks: its shots at ships take that ammunition's
/// projectile on the captain's client, against the game's server on loopback; its shots at
/// monsters and the shots of NPCs without one keep the skill's own.
/// </summary>
public class NpcShotLookTests : IDisposable
{
    const string Gun = "Normal Attack (Archer)";
    const string LookAmmo = "cannonball_healing";

    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    public enum Aim { Captain, Monster }

    /// <summary>
    /// The healing look needs both a named ammunition and a ship as target. Without the name the
    /// ship is shot at with the plain cannonball, and the shark gets the harpoon although an
    /// ammunition is named.
    /// </summary>
    [Theory]
    [InlineData(true, Aim.Captain, EffectTemplates.HealingCannonball)]
    [InlineData(false, Aim.Captain, EffectTemplates.Cannonball)]
    [InlineData(true, Aim.Monster, EffectTemplates.Harpoon)]
    public void The_npcs_named_ammunition_gives_its_shots_at_ships_their_look(bool namesAmmo, Aim aim, string look)
    {
        var (server, client) = combat.Ship("Stray Pirate Sloop", new Vector3(10, 0, 4));
        // The component is added on the client only, so the look has to be chosen there.
        if (namesAmmo)
            Session.OnClient(() => client.SceneObject.AddComponent<MonsterProjectileVisual>().visualAmmo = (AmmoItem)ScriptableItem.Get(StableHash.Of(LookAmmo)));
        var targetId = aim == Aim.Captain ? Session.OnServer(() => Session.ServerShip!.netId) : Shark();
        Session.OnServer(() => server.skills!.SendAmmoVisualProjectile(Gun, targetId, "", false));

        string? seen = null;
        // Allows three seconds of the client's game time and looks after each frame, so a
        // short-lived projectile is caught. If none appears, seen stays null and the assertion
        // fails.
        var end = Session.OnClient(() => GameTime.Time) + 3;
        while (seen == null && Session.OnClient(() => GameTime.Time) < end)
        {
            combat.Client.Frame();
            seen = Session.OnClient(() => combat.Client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().FirstOrDefault()?.SceneObject.Name);
        }
        // Instantiated objects carry this suffix after their template's name.
        Assert.Equal(look + "(Clone)", seen);
    }

    [Fact]
    public void An_npc_definition_naming_an_ammunition_builds_the_look_on_its_template_and_one_naming_none_builds_nothing()
    {
        var ammo = (AmmoItem)ScriptableItem.Get(StableHash.Of(LookAmmo));
        var named = Engine.Content.Asset.Create<ScriptableMonster>("LookTest Named");
        named.type = EntityType.NPCShip;
        named.visualAmmo = ammo;
        var look = named.BuildTemplate().Root.GetComponent<MonsterProjectileVisual>();
        Assert.NotNull(look);
        Assert.Same(ammo.projectileVisual!.Template, look.GetCannonVisual());
        Assert.Null(Engine.Content.Asset.Create<ScriptableMonster>("LookTest Plain").BuildTemplate().Root.GetComponent<MonsterProjectileVisual>());
    }

    /// <summary>
    /// Spawns a shark near the captain and returns its network id.
    /// </summary>
    uint Shark()
    {
        var netId = Session.OnServer(() =>
        {
            var captain = Session.ServerShip!;
            captain.SpawnMonster(new Engine.Content.ObjectTemplateReference("Shark"), captain.Transform.Position + new Vector3(-8, 0, 6));
            // An NPCShip is a Monster too and is left out. The shark was placed at (-8, 0, 6), 10
            // units away, and is picked as the nearest.
            var shark = captain.World!.Scene.FindObjectsOfType<Monster>().Where(m => m is not NPCShip)
                .OrderBy(m => Vector3.Distance(m.Transform.Position, captain.Transform.Position)).First();
            // Keeps the shark from attacking or wandering off before the shot.
            shark.aggressive = false;
            shark.moveProbability = 0;
            return shark.netId;
        });
        // The client must know the shark before a shot names it as the target by id.
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => NetworkClient.Current.FindSpawned(netId)) != null));
        return netId;
    }
}
