using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// A monster asked again and again about a captain, as its aggro area does at every physics step,
/// answers as the open-water rule first written would after any run of changes: either of them
/// sailing within the sea or past its edge, in and out of the safe zone, asked twice with nothing
/// changed, and at last the monster sunk; and the same question once the sea's mesh is taken out
/// and put back.
/// </summary>
public sealed class OpenWaterVerdictTests : IDisposable
{
    const int Steps = 400;
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    static bool Reference(Entity self, Entity entity) => entity is Player && OpenWaterRuleReference.Allows(self, entity);

    [Theory]
    [InlineData("NpcTest Biter", 1)]
    [InlineData("NpcTest Merchant", 2)]
    public void Repeated_questions_get_the_first_rules_verdict_after_every_change(string template, int seed)
    {
        var monster = rig.Spawn<Monster>(template, new Vector3(50, 0, 50));
        var captain = rig.Ship;
        var random = new Random(seed);
        var verdicts = new Dictionary<bool, int> { [false] = 0, [true] = 0 };
        rig.OnServer(() =>
        {
            for (var step = 0; step < Steps; step++)
            {
                var change = random.Next(5);
                switch (change)
                {
                    case 0: captain.CachedTransform.Position = SeaPoint(random); break;
                    case 1: monster.CachedTransform.Position = SeaPoint(random); break;
                    case 2: captain.inSafeZone = !captain.inSafeZone; break;
                    case 3: monster.inSafeZone = !monster.inSafeZone; break;
                }
                var expected = Reference(monster, captain);
                Assert.True(expected == monster.CanAttack(captain), $"step {step} (change {change}): {monster.CachedTransform.Position} against {captain.CachedTransform.Position}");
                Assert.True(expected == monster.CanAttack(captain), $"step {step} asked again");
                verdicts[expected]++;
            }
            captain.inSafeZone = monster.inSafeZone = false;
            captain.CachedTransform.Position = monster.CachedTransform.Position + new Vector3(5, 0, 0);
            Assert.True(monster.CanAttack(captain), "side by side in open water");
            monster.health!.current = 0;
            Assert.False(monster.CanAttack(captain), "sunk");
        });
        Assert.True(verdicts[false] > Steps / 20 && verdicts[true] > Steps / 20, $"verdicts: {verdicts[true]} allowed, {verdicts[false]} refused");
    }

    [Fact]
    public void The_same_question_follows_the_sea_mesh_taken_out_and_put_back()
    {
        var monster = rig.Spawn<Monster>("NpcTest Biter", new Vector3(50, 0, 50));
        var captain = rig.Ship;
        rig.OnServer(() =>
        {
            captain.CachedTransform.Position = monster.CachedTransform.Position + new Vector3(5, 0, 0);
            Assert.True(monster.CanAttack(captain), "side by side in open water");
            var mesh = NavMesh.Current.GetMesh(0)!;
            NavMesh.RemoveNavMeshData(0);
            Assert.False(monster.CanAttack(captain), "the sea's mesh taken out");
            NavMesh.AddNavMeshData(mesh);
            Assert.True(monster.CanAttack(captain), "the sea's mesh back");
        });
    }

    // A point of the sea or up to a fifth of its half beyond the edge, where no line reaches.
    static Vector3 SeaPoint(Random random)
    {
        var reach = NpcRig.SeaHalf * 1.2f;
        return new Vector3((float)(random.NextDouble() * 2 - 1) * reach, 0, (float)(random.NextDouble() * 2 - 1) * reach);
    }
}
