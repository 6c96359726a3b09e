using Zav.Engine.Core;

namespace Zav.Game.Model;

/// <summary>
/// The server's one level manager (experience table and per-class level limits). The first one
/// becomes the singleton and survives scene changes; a later one removes its own object.
/// </summary>
public sealed class LevelManager : Behaviour
{
    static readonly WorldLocal<LevelManager?> instance = new();

    public static LevelManager? singleton
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    protected override void Awake()
    {
        if (instance.Get(World!) != null)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        instance.Set(World!, this);
        EngineObject.KeepOnSceneLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance.Get(World!) == this) instance.Set(World!, null);
    }
}
