using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The short pop on a card's level label after a successful upgrade: a gold ring widens and fades
/// while the label swells once and cools from gold back to its own colour. The label's own scale
/// and colour are remembered at the start and always given back.
/// </summary>
public sealed class CastleSkillUpgradeFeedback : Behaviour
{
    public const float Duration = 0.6f;
    static readonly Color PopGold = new(1, 0.85f, 0.38f, 1);

    public Graphic? ring;
    public TextLabel? levelLabel;
    public double started;
    public bool running;
    public Vector3 originalScale = Vector3.One;
    public Color originalColor = Color.White;

    public void Play()
    {
        Stop();
        if (!SceneObject.ActiveInHierarchy || levelLabel == null || ring == null) return;
        originalScale = levelLabel.Transform.LocalScale;
        originalColor = levelLabel.Color;
        started = GameTime.UnscaledTime;
        running = true;
        Enabled = true;
        ring.SceneObject.SetActive(true);
        SetProgress(0);
    }

    protected override void Update()
    {
        if (running)
        {
            var t = (float)((GameTime.UnscaledTime - started) / Duration);
            if (t >= 1) Stop();
            else SetProgress(t);
        }
        if (!running) Enabled = false;
    }

    public void SetProgress(float t)
    {
        if (!running || ring == null || levelLabel == null) return;
        t = Math.Clamp(t, 0, 1);
        ring.Transform.LocalScale = new Vector3(0.7f + 0.58f * t);
        ring.Color = new Color(1, 0.83f, 0.32f, 0.95f * (1 - t));
        levelLabel.Transform.LocalScale = originalScale * (1 + 0.16f * MathF.Sin(MathF.PI * t));
        levelLabel.Color = Color.Lerp(PopGold, originalColor, t);
    }

    public void Stop()
    {
        if (ring != null)
        {
            ring.SceneObject.SetActive(false);
            ring.Transform.LocalScale = Vector3.One;
        }
        if (running && levelLabel != null)
        {
            levelLabel.Transform.LocalScale = originalScale;
            levelLabel.Color = originalColor;
        }
        running = false;
    }

    protected override void OnDisable() => Stop();

}
