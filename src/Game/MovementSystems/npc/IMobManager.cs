using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The scene's NPC population manager as the monsters and the admiral count need it. A monster
/// that one tracks lets it choose its wander paths and watch for it getting stuck; a monster no
/// manager tracks wanders around its start position by itself.
/// </summary>
public interface IMobManager
{
    /// <summary>Server: starts a wander move of a tracked monster; true when it started moving.</summary>
    bool TryStartWander(Monster monster);

    /// <summary>Seconds until the monster's next stuck observation (at least 1).</summary>
    float RequestObservation(Monster monster);

    /// <summary>The spawn map of a tracked monster.</summary>
    bool TryGetNpcMap(Monster monster, out ISeaRouteMap? map);

    /// <summary>Server: tracks an admiral boss under the spawn configuration of its map.</summary>
    void RegisterAdmiral(Monster monster, ObjectTemplate template, ISeaRouteMap map);

    /// <summary>Stops tracking a monster; nothing for an untracked one.</summary>
    void Forget(Monster monster);

    /// <summary>A tracked monster came back: its destination and observation start afresh.</summary>
    void OnNpcRevived(Monster monster);
}
