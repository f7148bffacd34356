/*
 * Checks the level plans as plain data, without loading a scene or stepping the engine. The tests
 * walk Levels.All and compare positions given as metres along the track, turning them into world
 * points where the ground matters. They hold the spacing rules that keep a level rideable, so
 * moving an obstacle, gate or river can fail here before any ride is tried. Most failure messages
 * give the level's title and the distance at which the rule is broken.
 */
namespace HazardRide.Game.Tests.Levels;

using HazardRide.Game.Content.Autopilot;
using HazardRide.Game.Content.Environment;
using HazardRide.Game.Content.Hazards;
using HazardRide.Game.Content.Level;

/// <summary>The twelve levels as laid out: where their tracks run and what stands on them.</summary>
public class LevelLayoutTests
{
    /// <summary>
    /// Scenes are loaded by name, so the six names must differ. The rise from level to level is
    /// measured by Cash, which has to grow strictly: equal pay for two neighbours fails.
    /// </summary>
    [Fact]
    public void Twelve_levels_four_to_each_of_three_worlds_each_with_its_own_scenes()
    {
        Assert.Equal(12, Levels.Count);
        Assert.Equal(3, Worlds.All.Length);
        foreach (var world in Worlds.All) Assert.Equal(4, world.Levels.Count());
        var names = Worlds.All.SelectMany(w => new[] { w.LevelScene, w.EnvironmentScene }).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        // Difficulty rises: every level is longer or pays more than the one before it.
        for (int i = 1; i < Levels.Count; i++) Assert.True(Levels.All[i].Cash > Levels.All[i - 1].Cash);
    }

    [Fact]
    public void Every_track_runs_on_its_worlds_flat_ground_and_crosses_a_river_only_straight_on_with_a_ferry()
    {
        const float margin = 5f;
        foreach (var plan in Levels.All)
        {
            var world = plan.World;
            var track = plan.Track;
            // Samples the track every metre and tests a point 1.5 m beyond the fence on either
            // side, so the ground is checked for the full width and not just the middle line.
            foreach (var (s, pose) in track.Samples(track.FirstS, track.LastS, 1f))
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = pose.Beside(side * (Track.FenceOffset + 1.5f));
                    // FlatMin and FlatMax are two-dimensional: their y is compared with the
                    // world's z. The margin moves the border 5 m inwards on all four sides.
                    Assert.True(p.x > world.FlatMin.x + margin && p.x < world.FlatMax.x - margin && p.z > world.FlatMin.y + margin && p.z < world.FlatMax.y - margin,
                        $"{plan.Title}: the fence at {s:0} m stands at {p}, off the flat ground");
                }
            // The pattern matches only when there is a crossing, so levels without a river skip
            // these checks.
            if (Dressing.Crossing(plan) is var (from, to))
            {
                // Straight over the water and well before and after it, heading across the river (+z), the way the ferry runs.
                Assert.True(track.IsStraight(from - 20f, to + 20f), $"{plan.Title} turns near the river");
                Assert.Equal(0f, track.HeadingAt(from), 2);
                // A crossing no longer than the ferry would leave it no water to travel over.
                Assert.True(to - from > 2f * Dressing.FerryHalfLength, $"{plan.Title}: a crossing of {to - from:0.0} m is shorter than the ferry");
            }
        }
        Assert.Equal(2, Levels.All.Count(p => Dressing.Crossing(p) is not null));
    }

    [Fact]
    public void Jumps_gaps_barriers_logs_and_hazards_stand_apart_on_straight_track_between_the_gates()
    {
        foreach (var plan in Levels.All)
        {
            var track = plan.Track;
            // Brings the different obstacles into one list of stretches along the track. Those
            // given by a single position get a length here: 0.3 m to either side for a barrier,
            // 0.2 m for a log and 1 m for a hazard.
            var things = plan.Jumps.Select(j => (What: "jump", From: j.S, To: j.End))
                .Concat(plan.Gaps.Select(g => (What: "gap", From: g.S, To: g.End)))
                .Concat(plan.Chicane.Select(b => (What: "barrier", From: b.S - 0.3f, To: b.S + 0.3f)))
                .Concat(plan.Logs.Select(l => (What: "log", From: l - 0.2f, To: l + 0.2f)))
                .Concat(plan.Hazards.Select(h => (What: h.Kind.ToString(), From: h.S - 1f, To: h.S + 1f)))
                .OrderBy(t => t.From).ToArray();
            foreach (var t in things)
            {
                Assert.True(track.IsStraight(t.From - 3f, t.To + 3f), $"{plan.Title}: the {t.What} at {t.From:0} m is in a turn");
                Assert.True(t.From > 10f && t.To < plan.Finish - 10f, $"{plan.Title}: the {t.What} at {t.From:0} m is too close to a gate");
                foreach (float c in plan.Checkpoints)
                    Assert.False(c > t.From - 3f && c < t.To + 3f, $"{plan.Title}: checkpoint {c:0} stands on the {t.What} at {t.From:0} m");
            }
            // With the list sorted by start, each stretch is compared with the one before it. A
            // log at 100 m ends at 100.2 m, so the next obstacle must start beyond 103.2 m. Two
            // barriers in a row are exempt, since a chicane is made of barriers set close
            // together.
            for (int i = 1; i < things.Length; i++)
                Assert.True(things[i].From > things[i - 1].To + 3f || things[i].What == "barrier" && things[i - 1].What == "barrier",
                    $"{plan.Title}: the {things[i].What} at {things[i].From:0} m follows the {things[i - 1].What} too closely");
            // Comparing the list with its sorted copy proves the order; equal neighbours would
            // still pass.
            Assert.Equal(plan.Checkpoints.OrderBy(c => c), plan.Checkpoints);
            Assert.All(plan.Checkpoints, c => Assert.InRange(c, 20f, plan.Finish - 20f));
        }
    }

    [Fact]
    public void Every_kind_of_hazard_is_met_in_two_levels_or_more_and_each_stands_on_the_track()
    {
        // Counts levels and not hazards, so several of one kind in a single level count once.
        foreach (var kind in Enum.GetValues<HazardKind>())
            Assert.True(Levels.All.Count(p => p.Hazards.Any(h => h.Kind == kind)) >= 2, $"{kind} is in fewer than two levels");
        foreach (var plan in Levels.All)
            foreach (var h in plan.Hazards)
                Assert.InRange(h.Offset, -Track.HalfWidth, Track.HalfWidth);
        // The last level has every kind.
        Assert.Equal(Enum.GetValues<HazardKind>().Length, Levels.All[^1].Hazards.Select(h => h.Kind).Distinct().Count());
    }

    /// <summary>
    /// Two rules protect the rider's speed: the run-up to a gap has no turn with a radius under 35
    /// m, sampled every metre, and hazards that call for waiting stay out of run-ups and landings.
    /// </summary>
    [Fact]
    public void Nothing_that_must_be_timed_stands_in_the_run_up_to_a_gap_or_a_hop_nor_just_after_a_gap()
    {
        var timed = new[] { HazardKind.Hammer, HazardKind.Blocker, HazardKind.NeedleRoller };
        foreach (var plan in Levels.All)
            foreach (var g in plan.Gaps)
                for (float s = g.S - RidingLine.RunUp; s < g.S; s += 1f)
                    Assert.True(plan.Track.LegAt(s).Radius >= 35f, $"{plan.Title}: the run-up to the gap at {g.S} m turns too tightly at {s:0} m to carry speed");
        foreach (var plan in Levels.All)
            foreach (var h in plan.Hazards.Where(h => timed.Contains(h.Kind)))
            {
                // A hazard is taken as 1 m long to either side. For a gap from 200 to 204 m the
                // landing lasts until 219 m, so a timed hazard after it must be centred at 220 m
                // or later.
                foreach (var g in plan.Gaps)
                    Assert.False(h.S + 1f > g.S - RidingLine.RunUp && h.S - 1f < g.End + 15f, $"{plan.Title}: the {h.Kind} at {h.S} m is in the run-up or the landing of the gap at {g.S} m");
                // Only hurdles within 0.5 m of the full track width count here, those that leave
                // hardly any room to ride round and so need a hop.
                foreach (var hop in plan.Hazards.Where(x => x.Kind == HazardKind.Hurdle && x.Width >= 2f * Track.HalfWidth - 0.5f))
                    Assert.False(h.S + 1f > hop.S - RidingLine.HopRunUp && h.S < hop.S, $"{plan.Title}: the {h.Kind} at {h.S} m is in the run-up to the hurdle at {hop.S} m");
            }
    }

    [Fact]
    public void Medal_times_get_easier_from_gold_to_bronze_and_fit_inside_the_countdown()
    {
        foreach (var plan in Levels.All)
        {
            var m = plan.Medals;
            Assert.True(m.Gold < m.Silver && m.Silver < m.Bronze, plan.Title);
            // A limit of zero or less means the level has no countdown, so there is nothing for
            // bronze to fit into.
            if (plan.TimeLimit > 0f) Assert.True(m.Bronze <= plan.TimeLimit, $"{plan.Title}: bronze {m.Bronze} s is over the {plan.TimeLimit} s countdown");
            // For returns 3 for gold down to 0 for no medal, and a time exactly on a limit still
            // earns that medal. One hundredth of a second over gold has to give silver, so the two
            // limits cannot lie closer than that.
            Assert.Equal(3, m.For(m.Gold));
            Assert.Equal(2, m.For(m.Gold + 0.01f));
            Assert.Equal(1, m.For(m.Bronze));
            Assert.Equal(0, m.For(m.Bronze + 0.01f));
        }
    }
}
