using Zav.Engine.Core;
using Zav.Game.SkillEffects;

namespace Zav.Game.Skills;

// On every client, each captain's skills keep the visuals of his running speed buffs.
public partial class PlayerSkills
{
    [NotCloned] SpeedBuffClientVisuals? speedVisuals;

    /// <summary>Client: the keeper of this captain's speed-buff visuals while the component runs there.</summary>
    public SpeedBuffClientVisuals? SpeedVisuals => speedVisuals;

    public override void OnStartClient()
    {
        base.OnStartClient();
        speedVisuals?.Dispose();
        speedVisuals = new SpeedBuffClientVisuals(this);
    }

    public override void OnStopClient()
    {
        base.OnStopClient();
        speedVisuals?.Dispose();
        speedVisuals = null;
    }
}
