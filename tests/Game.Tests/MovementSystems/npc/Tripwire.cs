using Zav.Engine.Core;
using Zav.Engine.Physics;

namespace Zav.Game.Tests.Npc;

/// <summary>A component that listens for trigger contacts of its own.</summary>
public sealed class Tripwire : Behaviour, ITriggerListener
{
    public int entered;

    public void OnTriggerEnter(Collider other) => entered++;
}
