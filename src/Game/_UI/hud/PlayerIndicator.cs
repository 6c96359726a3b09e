/*
 * Keeps at most one marker object in indicator and tells its kind by its parent alone: with one it
 * marks a selection, without one a movement target. SetViaParent and SetViaPosition drop a marker
 * of the other kind, reuse one of their own kind or instantiate a new one, and then place it.
 * Update watches a movement marker and clears it once the ship is close, while a selection marker
 * stays until Clear, a click of the other kind or OnDestroy. Templates and sound that are not set
 * fall back to ones built in code.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;

namespace Zav.Game.UI;

/// <summary>
/// The captain's click feedback on his ship: a gold ring under a selected object, or a green ring
/// on the sea where a click sent the ship, gone once the ship is there. One marker at a time; each
/// kind replaces the other. Nothing is shown in a headless world.
/// </summary>
public sealed class PlayerIndicator : Behaviour, IClickIndicator
{
    public const float ArrivedDistance = 0.2f;
    public const float AboveSea = 0.06f;
    /// <summary>
    /// Built on first use and then shared by all indicators; the headless checks return before
    /// Value is read, so a headless world builds none.
    /// </summary>
    static readonly Lazy<ObjectTemplate> selectionRing = new(() => Ring("Selection marker", 3.2f, new Color(1f, 0.8f, 0.25f, 0.6f)));
    static readonly Lazy<ObjectTemplate> movementRing = new(() => Ring("Movement marker", 1.4f, new Color(0.35f, 1f, 0.55f, 0.75f)));
    static readonly Lazy<AudioClip> plop = new(() => AudioClip.Create("Movement click", PlopSamples()));

    public ObjectTemplate? selectionTemplate;
    public ObjectTemplate? movementTemplate;
    public AudioClip? movementClickSound;
    /// <summary>The marker shown now: with a parent a selection marker, without one a movement marker.</summary>
    [NotCloned] public SceneObject? indicator;

    bool IsMovementMarker => indicator != null && indicator.Transform.Parent == null;

    public void SetViaParent(Transform parent)
    {
        if (ClientSettings.IsHeadless) return;
        // Has to come before the reuse below, or the movement ring would be parented and pass for
        // a selection marker.
        if (IsMovementMarker) Clear();
        indicator ??= (selectionTemplate ?? selectionRing.Value).Instantiate();
        indicator.Transform.SetParent(parent, worldPositionStays: true);
        indicator.Transform.Position = parent.Position;
    }

    public void SetViaPosition(Vector3 position)
    {
        if (ClientSettings.IsHeadless) return;
        if (indicator != null && !IsMovementMarker) Clear();
        // A set selectionTemplate wins over the built-in green ring, so both kinds of marker then
        // look alike.
        indicator ??= (movementTemplate ?? selectionTemplate ?? movementRing.Value).Instantiate();
        indicator.Transform.SetParent(null, worldPositionStays: true);
        indicator.Transform.Position = position + new Vector3(0, AboveSea, 0);
        ClientUiAudio.PlayFeedback(movementClickSound ?? plop.Value);
    }

    public void Clear()
    {
        if (indicator != null) EngineObject.Destroy(indicator);
        indicator = null;
    }

    public void ClearIfNoParent()
    {
        if (IsMovementMarker) Clear();
    }

    protected override void Update()
    {
        if (!IsMovementMarker) return;
        var ship = Transform.Position;
        var marker = indicator!.Transform.Position;
        // Height is left out because the marker floats AboveSea over the clicked point. With the
        // ship at X 10, Z 5 and the marker at X 10.1, Z 5.1 the distance is about 0.14, within
        // 0.2, so the marker goes.
        if (Vector2.Distance(new Vector2(ship.X, ship.Z), new Vector2(marker.X, marker.Z)) <= ArrivedDistance) Clear();
    }

    protected override void OnDestroy() => Clear();

    static ObjectTemplate Ring(string name, float diameter, Color colour) => ObjectTemplate.Build(name, root =>
    {
        var ring = ObjectTemplate.AddChild(root, "Ring");
        ring.Transform.LocalScale = new Vector3(diameter, 0.01f, diameter);
        var renderer = ring.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cylinder;
        renderer.Material = new Material(name) { Color = colour, Lit = false, Queue = RenderQueue.Transparent };
        var hole = ObjectTemplate.AddChild(root, "Centre");
        hole.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        hole.Transform.LocalScale = new Vector3(diameter * 0.35f, 0.01f, diameter * 0.35f);
        var dot = hole.AddComponent<PrimitiveRenderer>();
        dot.Shape = PrimitiveType.Cylinder;
        dot.Material = new Material(name + " centre") { Color = colour with { A = 0.9f }, Lit = false, Queue = RenderQueue.Transparent };
    });

    // A soft low plop, 80 ms.
    static float[] PlopSamples()
    {
        var samples = new float[3528];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / 44100f;
            // The decay reaches e^-3.6, about 3 % of the starting level, at 0.08 s, so the clip
            // can end there without a hard cut.
            samples[i] = MathF.Exp(-45f * t) * MathF.Sin(2f * MathF.PI * 360f * t) * 0.15f;
        }
        return samples;
    }
}
