using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Server;

/// <summary>
/// The ship templates of the player classes the world scene registers as spawnable: the starter
/// class's, with the captain's skills and the ship movers. Built once per loaded class asset, so
/// every world of the process shares it and a test that loads other content gets its own.
/// </summary>
public static class PlayerClassTemplates
{
    static readonly object gate = new();
    public const string SteeredClassPath = "Classes/Corsair";
    static (PlayerClass data, ObjectTemplate template)? starter, steered;

    /// <summary>The template of "Classes/Player", or none when the content lacks the class.</summary>
    public static ObjectTemplate? Starter
    {
        get
        {
            var data = PlayerTemplate.StarterClass;
            if (data == null) return null;
            lock (gate)
            {
                if (starter is not { } built || built.data != data)
                    starter = built = (data, PlayerTemplate.Build<PlayerSkills, PlayerNavMeshMovement>(data, more: AddLaterFeatures));
                return built.template;
            }
        }
    }

    /// <summary>
    /// The template of "Classes/Corsair": the same captain on a directly steered ship (keys, mouse
    /// or the assistant captain over a character controller), or none when the content lacks it.
    /// </summary>
    public static ObjectTemplate? Steered
    {
        get
        {
            var data = GameContent.Load<PlayerClass>(SteeredClassPath);
            if (data == null) return null;
            lock (gate)
            {
                if (steered is not { } built || built.data != data)
                    steered = built = (data, PlayerTemplate.Build<PlayerSkills, PlayerCharacterControllerMovement>(data, more: AddLaterFeatures));
                return built.template;
            }
        }
    }

    // The components of features that sit beside the captain's own, on every ship.
    static void AddLaterFeatures(SceneObject root)
    {
        var tool = Ops.PlayerGameMasterTool.AddTo(root);
        if (root.GetComponent<Player>() is { } player) player.gameMasterTool = tool;
        SkillEffects.PlayerEffect.AddTo(root);
    }
}
