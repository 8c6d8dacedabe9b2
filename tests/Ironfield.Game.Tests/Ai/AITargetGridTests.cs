/*
 * Compares AITargetGrid with a plain scan over the same list of players, which serves as the
 * reference answer. Crowd builds the players from a seed, Rebuild indexes them, and then Nearest
 * and Within are asked from various places. The remaining tests pin what random crowds rarely
 * show: ties, a full result array, and players who die or are destroyed after the last Rebuild.
 * Each test starts a HeadlessHost before it creates objects.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Ai;

public class AITargetGridTests
{
    static readonly TeamInfor[] teams =
    {
        new() { TeamName = "A", TeamType = Team.TeamA },
        new() { TeamName = "B", TeamType = Team.TeamB },
        new() { TeamName = "None", TeamType = Team.None },
    };

    /// <summary>Combatants spread over a 600 m field, some dead, some sharing a spot (to tie), with aim points at chest height.</summary>
    static List<Player> Crowd(int count, int seed)
    {
        // The seed fixes the whole crowd, but only as long as the random draws keep their number
        // and order; adding one shifts everything after it.
        var random = new Random(seed);
        var crowd = new List<Player>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("p" + i);
            var p = go.AddComponent<Player>();
            // About one player in ten gets no team, and the rest are split evenly between A and B.
            p.PlayerTeam = teams[random.Next(10) == 0 ? 2 : random.Next(2)];
            go.transform.position = i % 17 == 5 && i > 0
                ? crowd[i - 1].transform.position
                : new Vector3(random.NextSingle() * 600f - 300f, random.NextSingle() * 10f, random.NextSingle() * 600f - 300f);
            var aim = new GameObject("aim");
            aim.transform.SetParent(go.transform, false);
            aim.transform.localPosition = new Vector3(0f, 1.3f, 0f);
            p.AimTarget = aim.transform;
            p.IsAlive = random.Next(8) != 0;
            crowd.Add(p);
        }
        return crowd;
    }

    /// <summary>
    /// Takes the team rule from AITargetGrid itself, so the comparison tests the search and not the
    /// rule.
    /// </summary>
    static bool Eligible(Player self, Player p) => p.IsAlive && AITargetGrid.IsTargetFor(self, p);

    [Fact]
    public void The_grid_answers_as_a_scan_of_the_list_does()
    {
        _ = new HeadlessHost(5);
        var crowd = Crowd(240, 11);
        var grid = new AITargetGrid();
        grid.Rebuild(crowd);
        var random = new Random(3);
        // Larger than the crowd of 240, so no answer is cut short in this test.
        var results = new Player[256];
        for (int q = 0; q < 400; q++)
        {
            var self = crowd[random.Next(crowd.Count)];
            // Some askers stand far outside the crowd.
            var from = q % 25 == 0 ? new Vector3(900f, 0f, -700f) : self.transform.position;
            // From the far spot, the nearest corner of the field is about 721 m away, so a limit
            // of 1000 can still find someone while 60 finds no one.
            float limit = q % 3 == 0 ? 1000f : 60f;

            Player? expected = null;
            float best = limit;
            foreach (var p in crowd)
            {
                if (!Eligible(self, p)) continue;
                float d = Vector3.Distance(from, p.AimTarget!.position);
                // The strict comparison keeps the first of equally near players and leaves out one
                // exactly at the limit. The radius check below includes its boundary instead.
                if (d < best)
                {
                    best = d;
                    expected = p;
                }
            }
            var nearest = grid.Nearest(self, from, limit, out float distance);
            Assert.Same(expected, nearest);
            if (expected is not null) Assert.Equal(best, distance, 3);

            float radius = new[] { 10f, 25f, 50f, 140f }[q % 4];
            var within = crowd.Where(p => Eligible(self, p) && Vector3.Distance(from, p.AimTarget!.position) <= radius).ToList();
            int found = grid.Within(self, from, radius, results);
            // Compares order as well as content: Within must answer in list order.
            Assert.Equal(within, results.Take(found));
            // The index refers to places in the latest Within answer, so the aim points must line
            // up with the results one by one.
            for (int k = 0; k < found; k++) Assert.Equal(results[k].AimTarget!.position, grid.AimPointOfAnswer(k));
        }
    }

    [Fact]
    public void Of_equally_near_enemies_the_first_in_the_list_wins_and_a_full_answer_keeps_the_first_ones()
    {
        _ = new HeadlessHost(5);
        var crowd = Crowd(40, 2);
        var self = crowd[0];
        foreach (var p in crowd)
        {
            p.PlayerTeam = teams[1];
            p.IsAlive = true;
            // Everyone shares one spot, so all the distances tie and only the list order can
            // decide.
            p.transform.position = new Vector3(10f, 0f, 0f);
        }
        self.PlayerTeam = teams[0];
        self.transform.position = Vector3.Zero;
        var grid = new AITargetGrid();
        grid.Rebuild(crowd);

        Assert.Same(crowd[1], grid.Nearest(self, Vector3.Zero, 1000f, out _));
        var some = new Player[5];
        // There are 39 enemies in range but room for five, so the answer stops at crowd[1] to
        // crowd[5].
        Assert.Equal(5, grid.Within(self, Vector3.Zero, 20f, some));
        Assert.Equal(crowd.Skip(1).Take(5), some);
        // Nothing beyond the limit counts.
        Assert.Null(grid.Nearest(self, Vector3.Zero, Vector3.Distance(Vector3.Zero, crowd[1].AimTarget!.position) - 0.01f, out _));
    }

    [Fact]
    public void A_build_kept_for_a_few_frames_never_answers_one_that_died_or_left_since()
    {
        var host = new HeadlessHost(5);
        var crowd = Crowd(3, 4);
        var self = crowd[0];
        self.PlayerTeam = teams[0];
        for (int i = 1; i < crowd.Count; i++)
        {
            crowd[i].PlayerTeam = teams[1];
            crowd[i].IsAlive = true;
            crowd[i].transform.position = new Vector3(5f * i, 0f, 0f);
        }
        self.transform.position = Vector3.Zero;
        var grid = new AITargetGrid();
        grid.Rebuild(crowd);
        var results = new Player[4];

        // There is no Rebuild from here on, so the grid still holds both enemies and has to check
        // their state when asked. With the one at 5 m dead, the answer moves on to the one at 10
        // m.
        crowd[1].IsAlive = false;
        Assert.Same(crowd[2], grid.Nearest(self, Vector3.Zero, 100f, out _));
        EngineObject.Destroy(crowd[2].gameObject);
        // Steps a frame after Destroy, so the query meets a player whose object is already gone.
        host.Step();
        Assert.Null(grid.Nearest(self, Vector3.Zero, 100f, out _));
        // Zero also means that the asker, alive or not, is never given as its own target.
        Assert.Equal(0, grid.Within(self, Vector3.Zero, 100f, results));
    }
}
