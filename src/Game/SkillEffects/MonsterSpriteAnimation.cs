using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Walks a monster drawn as a flat sprite: one of four diagonal facings chosen from its motion as
/// the camera sees it (0 right-down, 1 right-up, 2 left-up, 3 left-down), each a loop of
/// <see cref="framesPerDirection"/> frames. A jump of ten units or more (a teleport) keeps the
/// facing; nothing changes while no camera draws the sprite. Off on a headless server.
/// </summary>
public sealed class MonsterSpriteAnimation : Behaviour
{
    public Sprite[] frames = [];
    /// <summary>The resource folder the frames are painted from on a client when none are set.</summary>
    public string framesFolder = "";
    public int framesPerDirection = 10;
    public float framesPerSecond = 10;
    public int defaultDirection = 3;
    public SpriteRenderer? spriteRenderer;
    public Transform? actor;
    public Camera? viewCamera;
    public Vector3 previousPosition;
    public Vector3 lastMotion;
    public float phase;
    public int direction;
    public int shown = -1;

    /// <summary>Gives a monster on a client a flat body walked by this component, as its "Model".</summary>
    public static MonsterSpriteAnimation AddTo(SceneObject root, string folder)
    {
        // Built inactive, so the animation wakes with its frames' folder set.
        var body = new SceneObject(ProceduralModelParts.ModelName) { Layer = root.Layer };
        body.SetActive(false);
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0, BodyHeight, 0);
        body.Transform.LocalScale = new Vector3(BodyScale);
        body.AddComponent<SpriteRenderer>().Material = BodyMaterial;
        body.AddComponent<MouseRotationBlocker>();
        var animation = body.AddComponent<MonsterSpriteAnimation>();
        animation.framesFolder = folder;
        body.SetActive(true);
        return animation;
    }

    // After the sea's transparent layers, so its clear corners never hide the waves behind it.
    static readonly Material BodyMaterial = new("Monster sprite body") { Lit = false, Queue = RenderQueue.Transparent + 100 };

    public const float BodyHeight = 0.6f;
    public const float BodyScale = 4;

    /// <summary>The facing for a motion on the screen: right and up are its components along the camera's right and up.</summary>
    public static int DirectionForScreenMotion(float right, float up) => right >= 0 ? (up >= 0 ? 1 : 0) : (up >= 0 ? 2 : 3);

    protected override void OnEnable()
    {
        if (ClientSettings.IsHeadless)
        {
            Enabled = false;
            return;
        }
        if (frames.Length == 0 && framesFolder.Length > 0) frames = EffectSprites.LoadFolder(framesFolder);
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        actor ??= GetComponentInParent<Monster>()?.Transform ?? Transform;
        previousPosition = actor.Position;
        lastMotion = Vector3.Zero;
        direction = Math.Clamp(defaultDirection, 0, 3);
        shown = -1;
        var fraction = SceneObject.InstanceId * 0.173 % 1;
        phase = (float)Math.Clamp(fraction, 0, 1);
        ShowFrame(0);
    }

    bool HasAllFrames => framesPerDirection >= 1 && frames.Length >= 4 * framesPerDirection;

    protected override void LateUpdate()
    {
        if (spriteRenderer == null || actor == null || !HasAllFrames) return;
        var position = actor.Position;
        var delta = (position - previousPosition) with { Y = 0 };
        previousPosition = position;
        var squared = delta.LengthSquared();
        if (squared > 1e-6f && squared < 100) lastMotion = Vector3.Normalize(delta);
        if (viewCamera is not { IsActiveAndEnabled: true }) viewCamera = Camera.Main;
        if (viewCamera != null && lastMotion.LengthSquared() > 0.1f)
            direction = DirectionForScreenMotion(Vector3.Dot(lastMotion, viewCamera.Transform.Right), Vector3.Dot(lastMotion, viewCamera.Transform.Up));
        if (!spriteRenderer.IsVisible) return;
        ShowFrame(TickAt(GameTime.Time));
    }

    /// <summary>The animation's tick at a game time: at least one frame a second.</summary>
    public long TickAt(double time) => (long)Math.Floor((time + phase) * Math.Max(framesPerSecond, 1));

    /// <summary>Shows the direction's frame of a tick; nothing with too few frames for four directions.</summary>
    public void ShowFrame(long tick)
    {
        if (spriteRenderer == null || !HasAllFrames) return;
        var index = (int)(tick % framesPerDirection) + framesPerDirection * direction;
        if (index == shown || index >= frames.Length || frames[index] == null) return;
        spriteRenderer.Sprite = frames[index];
        shown = index;
    }
}
