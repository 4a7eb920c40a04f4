/*
 * Tests the choice of footstep sound without a scene. EntryFor maps a ground tag to a list entry,
 * and Pick then draws one of that entry's clips. Pick remembers its last clip, so the player
 * object must be kept between steps, and the random source is seeded to make runs repeatable.
 */
using Outpost.Game.Behaviours;
using Outpost.Game.Controller;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Controller;

public sealed class FootstepPlayerTests
{
    private static readonly AudioClip Sand1 = new("sand-1", 0.2f), Sand2 = new("sand-2", 0.2f), Stone = new("stone", 0.2f), Plain = new("plain", 0.2f);

    private static readonly Footsteps[] List =
    [
        new() { SurfaceTag = "Sand", stepSounds = [Sand1, Sand2] },
        new() { SurfaceTag = "Stone", stepSounds = [Stone] },
        new() { stepSounds = [Plain] },
    ];

    [Theory]
    [InlineData("Sand", "Sand")]
    [InlineData("Stone", "Stone")]
    [InlineData("Untagged", "Untagged")]
    [InlineData("Metal", "Untagged")]
    public void The_entry_follows_the_ground_tag_and_falls_back_to_untagged(string groundTag, string expected)
    {
        Assert.Equal(expected, FootstepPlayer.EntryFor(List, groundTag)!.SurfaceTag);
    }

    [Fact]
    public void Without_a_matching_or_untagged_entry_there_is_no_sound()
    {
        // Has no untagged entry, and its Stone entry matches but holds no sounds.
        Footsteps[] onlySand = [new() { SurfaceTag = "Sand", stepSounds = [Sand1] }, new() { SurfaceTag = "Stone", stepSounds = [] }];
        var player = new FootstepPlayer();
        var random = new GameRandom(1);

        // Three ways to silence: no entry fits Metal, the Stone entry is empty, and there is no
        // list at all.
        Assert.Null(player.Pick(onlySand, "Metal", random));
        Assert.Null(player.Pick(onlySand, "Stone", random));
        Assert.Null(player.Pick(null, "Sand", random));
    }

    [Fact]
    public void Steps_pick_among_the_entrys_sounds_without_playing_one_twice_in_a_row()
    {
        var player = new FootstepPlayer();
        var random = new GameRandom(7);
        AudioClip? last = null;
        var seen = new HashSet<AudioClip>();
        for (var i = 0; i < 40; i++)
        {
            var clip = player.Pick(List, "Sand", random)!;
            Assert.Contains(clip, List[0].stepSounds!);
            // With two sounds this forces strict alternation. The first pass compares with null,
            // so either clip may start.
            Assert.NotSame(last, clip);
            seen.Add(clip);
            last = clip;
        }
        Assert.Equal(2, seen.Count);
        // A single sound repeats, as it must.
        Assert.Same(Stone, player.Pick(List, "Stone", random));
        // Barring the previous clip would leave nothing to choose here, so the rule has to give
        // way.
        Assert.Same(Stone, player.Pick(List, "Stone", random));
    }
}
