using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Tests.Players;

/// <summary>The starter content's "Player" class as a ship template, and a server-only world to try its rules in.</summary>
static class PlayerTemplates
{
    static readonly Lazy<ObjectTemplate> starter = new(() =>
        PlayerTemplate.Build<PlayerTestSkills, TestShipMovement>(PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "PlayerTest Player"));

    public static ObjectTemplate Starter => starter.Value;
}
