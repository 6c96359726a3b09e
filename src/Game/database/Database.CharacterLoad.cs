using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Skills;

namespace Zav.Game.Database;

/// <summary>
/// The character load: a stored captain becomes a live ship made from its class template, placed
/// on the navigation mesh, with its values and every per-character table restored. The steps are
/// the stages the join diagnostics time, in their order.
/// </summary>
public sealed partial class Database
{
    /// <summary>Stored class names of older files that now mean the one player class.</summary>
    static readonly string[] RetiredClassNames = ["Archer", "Warrior"];

    /// <summary>Raised with every player the load makes, previews too.</summary>
    public readonly PlayerEvent onCharacterLoad = new();

    /// <summary>
    /// The captain as a new, unspawned scene object, or none (no such captain, no class template,
    /// nowhere to place it; each logged). A preview leaves the stored online flag alone and skips
    /// the level check. A failure after the object was made destroys it and is thrown on; the
    /// captain stays offline.
    /// </summary>
    public Player? CharacterLoad(string characterName, IReadOnlyList<Player> playerClasses, bool isPreview)
    {
        using var trace = ServerJoinDiagnostics.Begin(isPreview ? "CharacterPreviewLoad" : "CharacterWorldLoad", -1);
        characters? row;
        using (ServerJoinDiagnostics.Measure("CharacterRowRead")) row = CharacterRowRead(characterName);
        if (row == null) return null;
        var template = ClassTemplateFor(row.classname, playerClasses);
        if (template == null)
        {
            Log.Error($"[Database] No class template found for the stored class \"{row.classname}\" of {row.name}.");
            return null;
        }
        var stored = new Vector3(row.x, row.y, row.z);
        bool resolved;
        Vector3 spawn;
        bool onNavMesh;
        using (ServerJoinDiagnostics.Measure("ResolveSpawn")) resolved = PlayerSpawnPlacement.TryResolve(template, stored, out spawn, out onNavMesh);
        if (!resolved)
        {
            Log.Error("[Database] Character load rejected: no valid NavMesh point at saved or start position.");
            return null;
        }
        Player player;
        using (ServerJoinDiagnostics.Measure("InstantiateAndAwake")) player = InstantiateAndAwake(template, spawn, onNavMesh, row.name);
        var markedOnline = false;
        try
        {
            bool placed;
            using (ServerJoinDiagnostics.Measure("RestoreStatsAndPlacement")) placed = RestoreStatsAndPlacement(player, row, template.Name, stored, spawn, onNavMesh);
            if (!placed)
            {
                EngineObject.DestroyImmediate(player.SceneObject);
                Log.Error("[Database] Character load rejected: no start position configured.");
                return null;
            }
            LoadComponents(player);
            using (ServerJoinDiagnostics.Measure("AmmoAndVitals")) AmmoAndVitals(player, row);
            if (!isPreview)
            {
                using (ServerJoinDiagnostics.Measure("MarkOnline")) MarkOnline(row.name);
                markedOnline = true;
            }
            using (ServerJoinDiagnostics.Measure("LoadHooks")) onCharacterLoad.Invoke(player);
            using (ServerJoinDiagnostics.Measure("RankAndProgression")) RankAndProgression(player, row, isPreview);
            trace?.Complete();
            return player;
        }
        catch
        {
            EngineObject.DestroyImmediate(player.SceneObject);
            if (markedOnline) MarkOfflineAfterFailedLoad(row.name);
            throw;
        }
    }

    characters? CharacterRowRead(string characterName) =>
        OpenConnection.Query<characters>("SELECT * FROM characters WHERE name=? AND deleted=0", characterName).FirstOrDefault();

    /// <summary>The template named like the stored class (a retired class name means "Player"); the first one when none is.</summary>
    static Player? ClassTemplateFor(string? storedClass, IReadOnlyList<Player> playerClasses)
    {
        var wanted = RetiredClassNames.Contains(storedClass) ? PlayerTemplate.ClassName : storedClass;
        return playerClasses.FirstOrDefault(p => p.Name == wanted) ?? playerClasses.FirstOrDefault();
    }

    /// <summary>A ship on the navigation mesh is made at its spawn point, any other at the template's own place.</summary>
    static Player InstantiateAndAwake(Player template, Vector3 spawn, bool onNavMesh, string characterName)
    {
        var origin = template.Transform;
        var copy = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
            EngineObject.Instantiate(template.SceneObject, onNavMesh ? spawn : origin.Position, origin.Rotation), "Database.CharacterLoad");
        copy.Name = characterName;
        return copy.GetComponent<Player>()!;
    }

    /// <summary>The stored values, then the ship's place; false when a ship off the mesh has no start position to go to.</summary>
    static bool RestoreStatsAndPlacement(Player player, characters row, string className, Vector3 stored, Vector3 spawn, bool onNavMesh)
    {
        player.shipPoint = row.shipPoint;
        player.sunkPlayer = row.sunkPlayer;
        player.sunkNpc = row.sunkNpc;
        player.monsterKills = row.monsterKills;
        player.totalDamage = row.totalDamage;
        player.medals = row.medals ?? "";
        player.familyNumber = row.familyNumber;
        player.playerId = row.playerId;
        player.account = row.account ?? "";
        player.className = className;
        RestoreLevel(player, row, className);
        if (player.strength != null) player.strength.value = row.strength;
        if (player.intelligence != null) player.intelligence.value = row.intelligence;
        player.experience?.SetSavedLevelAndExperience(row.level, row.experience, row.levelExperience);
        if (player.skills is PlayerSkills skills) skills.skillExperience = row.skillExperience;
        player.gold = row.gold;
        // Game-master rights come with the join, never from the row.
        player.isGameMaster = false;
        if (player.itemMall != null) player.itemMall.coins = row.coins;
        return PlaceShip(player, stored, spawn, onNavMesh);
    }

    static void RestoreLevel(Player player, characters row, string className)
    {
        if (player.level == null) return;
        player.level.ApplyServerLevelLimit(className);
        player.level.current = Math.Clamp(row.level, 1, Math.Max(1, player.level.max));
    }

    static bool PlaceShip(Player player, Vector3 stored, Vector3 spawn, bool onNavMesh)
    {
        var mover = player.movement;
        if (onNavMesh)
        {
            mover!.Warp(spawn);
            return true;
        }
        if (mover != null && mover.IsValidSpawnPoint(stored))
        {
            mover.Warp(stored);
            return true;
        }
        var start = NetworkManagerMMO.singleton?.GetNearestStartPosition(stored);
        if (start == null) return false;
        if (mover != null) mover.Warp(start.Position);
        else player.Transform.Position = start.Position;
        return true;
    }

    void MarkOnline(string characterName) =>
        OpenConnection.Execute("UPDATE characters SET online=1, lastsaved=? WHERE name=?", StoreClock.UtcNow, characterName);

    /// <summary>The captain's row back offline after its load or join failed; an error is logged, not thrown.</summary>
    public void MarkOfflineAfterFailedLoad(string characterName)
    {
        try { OpenConnection.Execute("UPDATE characters SET online=0 WHERE name=?", characterName); }
        catch (Exception e) { Log.Error($"[Database] {characterName} could not be marked offline after a failed load: {e.Message}"); }
    }

    /// <summary>The family and tier (previews too), then the level check of a world load.</summary>
    void RankAndProgression(Player player, characters row, bool isPreview)
    {
        LoadRankState(player, row);
        if (!isPreview && NetworkManagerMMO.IsServerActive) player.experience?.ReconcileLoadedLevelOnServer();
    }
}
