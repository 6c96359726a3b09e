/*
 * Runs one routine per bubble, each of which creates its own image, moves and fades it, and
 * destroys it at the end. PlayUIEffect starts the routines with staggered delays, and the shared
 * list holds the bubbles that exist at the moment. A routine takes its bubble off the list itself;
 * when the window is disabled the routines stop with it, so ClearBubbles has to remove what they
 * leave behind.
 */
using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

// Bubbles rising from the brew for each reward, on game time; those of several draws overlap.
public sealed partial class UIDodurBoiler
{
    public const string BubbleName = "DynamicBubble";
    public const string MissingBubblePartsWarning = "[UIDodurBoiler] ❌ Bubble Spawn Point or Bubble Sprite not assigned!";
    const float FadeSeconds = 0.5f;
    const float BubbleAlpha = 0.6f;

    [NotCloned] readonly List<SceneObject> bubbles = new();
    [NotCloned] DeterministicRandom? random;

    /// <summary>Where the bubbles' spread comes from (a fresh generator unless one is set).</summary>
    public DeterministicRandom Random
    {
        get => random ??= new DeterministicRandom();
        set => random = value;
    }

    /// <summary>The bubbles now on screen.</summary>
    public IReadOnlyList<SceneObject> Bubbles => bubbles;

    public void PlayUIEffect()
    {
        if (bubbleSpawnPoint == null || bubbleSprite == null)
        {
            Log.Warning(MissingBubblePartsWarning);
            return;
        }
        // With the default five bubbles and 0.2 s delay they start at 0, 0.2, 0.4, 0.6 and 0.8 s.
        for (var i = 0; i < bubbleCount; i++) StartRoutine(Bubble(bubbleDelay * i));
    }

    IEnumerator Bubble(float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        // Checked again here, as the spawn point may have gone during the delay. The bubble
        // becomes a sibling of the spawn point, so both use the same anchors and coordinates.
        if (bubbleSpawnPoint?.ParentRect is not { } parent) yield break;
        var rect = NavalUiWidgets.Rect(parent, BubbleName, 0, 0, 0, 0);
        var spawn = bubbleSpawnPoint.AnchoredPosition;
        rect.Set(bubbleSpawnPoint.AnchorMin, bubbleSpawnPoint.AnchorMax, new Vector2(0.5f), spawn, new Vector2(100));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = bubbleSprite;
        image.RaycastTarget = false;
        image.Color = new Color(0.8f, 1, 0.9f, 0);
        bubbles.Add(rect.SceneObject);
        // With the default radius of 20 the start lies within 20 units sideways and 10 up or down.
        // The order of the random draws matters to a caller who sets a seeded generator.
        var start = spawn + new Vector2(Random.Range(-spawnRadius, spawnRadius), Random.Range(-spawnRadius / 2, spawnRadius / 2));
        var size = Random.Range(0.1f, 0.3f);
        var end = start + new Vector2(Random.Range(-30f, 30f), Random.Range(80f, 150f));
        rect.LocalScale = Vector3.Zero;
        rect.AnchoredPosition = start;
        // Fading in covers the first 40% of the path: halfway through, the bubble is at 20% with
        // alpha 0.3.
        for (var elapsed = 0f; elapsed < FadeSeconds; elapsed += GameTime.DeltaTime)
        {
            var u = elapsed / FadeSeconds;
            image.Color = image.Color with { A = BubbleAlpha * u };
            rect.LocalScale = new Vector3(size * u);
            rect.AnchoredPosition = start + (end - start) * Math.Clamp(0.4f * u, 0, 1);
            yield return null;
        }
        rect.LocalScale = new Vector3(size);
        // The hold is what both fades leave of the duration: 2 - 2 * 0.5 = 1 s by default, during
        // which the bubble stays where it is.
        yield return Wait.Seconds(effectDuration - 2 * FadeSeconds);
        for (var elapsed = 0f; elapsed < FadeSeconds; elapsed += GameTime.DeltaTime)
        {
            var u = elapsed / FadeSeconds;
            image.Color = image.Color with { A = BubbleAlpha * (1 - u) };
            rect.AnchoredPosition = start + (end - start) * Math.Clamp(0.4f + 0.6f * u, 0, 1);
            yield return null;
        }
        bubbles.Remove(rect.SceneObject);
        EngineObject.Destroy(rect.SceneObject);
    }

    void ClearBubbles()
    {
        foreach (var bubble in bubbles) EngineObject.Destroy(bubble);
        bubbles.Clear();
    }
}
