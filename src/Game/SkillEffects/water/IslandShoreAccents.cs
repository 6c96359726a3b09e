using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.Ops;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Sparkles along the island coasts: one shared glint effect, made when the first scene with a
/// shore band loads, that every 0.85 s of real time flashes one particle at a random coast point
/// the main camera can see. The points are every 8th vertex of each band's coast row.
/// </summary>
public sealed class IslandShoreAccents : Behaviour
{
    public const string TemplateName = "Effects/IslandShoreAccents";
    public const double Interval = 0.85;
    public const int MaxTries = 96;

    // Each world (a client window, a test's client) has its own live component and handler.
    sealed class Live
    {
        public IslandShoreAccents? instance;
        public bool handlerRegistered;
    }

    static readonly WorldLocal<Live> live = new(() => new Live());

    public ParticleSystem? glints;
    public readonly List<Vector3> coastPoints = [];
    public double nextGlint;
    // Each copy its own sequence: a field object the template shares would be drawn from by every world at once.
    [NotCloned] readonly DeterministicRandom random = new(731);

    public static IslandShoreAccents? Instance => live.Value.instance;

    /// <summary>The shipped glint: one gold star billboard flash, swelling and fading over 0.6 s, placed in world space.</summary>
    static readonly Lazy<ObjectTemplate> template = new(() => ObjectTemplate.Build(TemplateName, root =>
    {
        var effect = ObjectTemplate.AddChild(root, "Shore glint");
        var particles = effect.AddComponent<ParticleSystem>();
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.WorldSpace = true;
        particles.RateOverTime = 0;
        particles.Loop = true;
        particles.MaxParticles = 8;
        particles.StartLifetime = (0.6f, 0.6f);
        particles.StartSize = (2.4f, 2.4f);
        // Sunlight gold: a white glint would vanish on the white foam of the coast it sits on.
        particles.StartColor = new Color(1, 0.88f, 0.5f, 1);
        particles.ColorOverLifetime = new ColorGradient([(0, Color.White), (1, new Color(1, 0.95f, 0.8f))], [(0, 0), (0.3f, 1), (1, 0)]);
        particles.Material = GlintMaterial();
        root.AddComponent<IslandShoreAccents>().glints = particles;
    }));

    public static void RegisterTemplate() => ObjectTemplates.Register(template.Value);

    // Without a texture a billboard is a plain square: the glint is a thin four-pointed star on a small bright core.
    static Material GlintMaterial()
    {
        var material = Material.Unlit(Color.White, "Shore glint");
        material.Queue = RenderQueue.Transparent;
        material.MainTexture = CollectibleLooks.Draw("Shore glint star", 32, 1, (_, r, uv) =>
            MathF.Max(MathF.Pow(MathF.Abs(MathF.Cos(2 * MathF.Atan2(uv.Y, uv.X))), 24) * Math.Clamp(1 - r, 0, 1),
                MathF.Pow(Math.Clamp(1 - r / 0.3f, 0, 1), 1.5f)));
        return material;
    }

    /// <summary>At program start, before any scene: no handler and no component.</summary>
    public static void ResetState()
    {
        RegisterTemplate();
        var state = live.Value;
        if (state.handlerRegistered) World.Current.SceneLoaded -= SceneLoaded;
        state.handlerRegistered = false;
        state.instance = null;
    }

    /// <summary>After the first scene: installs on every later scene load (registered once) and now.</summary>
    public static void Bootstrap()
    {
        var state = live.Value;
        World.Current.SceneLoaded -= SceneLoaded;
        World.Current.SceneLoaded += SceneLoaded;
        state.handlerRegistered = true;
        Install();
    }

    static void SceneLoaded(string scene) => Install();

    public static void Install()
    {
        var state = live.Value;
        if (ClientSettings.IsHeadless || state.instance != null) return;
        var shore = World.Current.Scene.FindObjectsOfType<MeshRenderer>().FirstOrDefault(IsShore);
        if (shore == null || ObjectTemplates.Find(TemplateName) is not { } template) return;
        var created = template.Instantiate();
        state.instance = created.GetComponent<IslandShoreAccents>();
        state.instance?.RebuildCoastPoints();
    }

    public static bool IsShore(MeshRenderer? renderer) =>
        renderer != null && renderer.SceneObject.ActiveInHierarchy && renderer.Name == IslandShoreMeshes.ObjectName
        && renderer.Material?.Shader?.Name == IslandShoreMeshes.ShaderName;

    protected override void Awake()
    {
        if (HeadlessVisuals.Suppress(this))
        {
            glints?.SceneObject.SetActive(false);
            return;
        }
        live.Value.instance = this;
        RebuildCoastPoints();
    }

    protected override void OnDestroy()
    {
        if (World is { } world && live.Get(world).instance == this) live.Get(world).instance = null;
        HeadlessVisuals.Forget(this);
    }

    public int RebuildCoastPoints()
    {
        coastPoints.Clear();
        foreach (var renderer in World!.Scene.FindObjectsOfType<MeshRenderer>().Where(IsShore))
            AddCoastOf(renderer);
        return coastPoints.Count;
    }

    void AddCoastOf(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.Vertices.Length < 5 || mesh.Vertices.Length % 5 != 0) return;
        var (vertices, colours) = (mesh.Vertices, mesh.Colors);
        var n = vertices.Length / 5;
        var world = renderer.Transform.LocalToWorldMatrix;
        for (var k = 0; k < n; k += 8)
        {
            var i = 2 * n + k;
            if (colours.Length == vertices.Length && colours[i].A < 0.2f) continue;
            coastPoints.Add(Vector3.Transform(vertices[i], world) + Vector3.UnitY * 0.06f);
        }
    }

    protected override void Update() => Tick(GameTime.RealtimeSinceStartup);

    /// <summary>At or after the next glint's time: one glint at a visible coast point; answers whether one was emitted.</summary>
    public bool Tick(double now)
    {
        if (glints == null || coastPoints.Count == 0 || now < nextGlint) return false;
        nextGlint = now + Interval;
        if (Camera.Main is not { } camera) return false;
        for (var tries = Math.Min(coastPoints.Count, MaxTries); tries > 0; tries--)
        {
            var point = coastPoints[random.Range(0, coastPoints.Count)];
            var v = camera.WorldToViewportPoint(point);
            if (v.Z <= 0 || v.X < 0.02f || v.X > 0.98f || v.Y < 0.02f || v.Y > 0.98f) continue;
            return glints.Emit(point, Vector3.Zero, glints.StartLifetime.Max, glints.StartSize.Max);
        }
        return false;
    }
}
