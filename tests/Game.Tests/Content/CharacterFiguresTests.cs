/*
 * Checks the shipped character data against what the game asks of it. Figures are read from the
 * data folder through Load, which also demands a clean log, and are then either inspected directly
 * or played with an AnimationState whose pose is applied to a FigureSkeleton. AllCharacters feeds
 * the tests that run per character, and its names, such as "heroes/max", serve both as figure
 * names and as art folders. The expected clips, skins and event times are written out here, so a
 * change to the data has to be matched in these tables.
 */
using System.Xml.Linq;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Tests.Content;

/// <summary>
/// The hero and villain figures: every character the game shows has a figure holding the clips,
/// skins and timeline events its players ask for. Loading cleanly and resolving every sprite is
/// checked for all shipped figures by the engine's own shipped-figure test.
/// </summary>
public class CharacterFiguresTests
{
    // Heroes by id: 0 Max … 6 Mary.
    private static readonly string[] Heroes = { "max", "zudi", "amanda", "noah", "mike", "zured", "mary" };

    // Villains by id 0-8 (figure names are the board ids); id 9 is Bad Bob's figure with another skin.
    private static readonly string[] Villains = { "adam_ite", "don_aldo", "claire_queen", "bad_bob", "ray_fartner", "chef", "maga", "hayley", "safari" };

    /// <summary>
    /// Asked of each hero figure. Superpower clips are not listed, because their names differ by
    /// hero; the clip test adds them.
    /// </summary>
    private static readonly string[] HeroClips =
    {
        "scene_in", "scene_out", "idle_1", "idle_2", "idle_3", "few_moves_1", "few_moves_2", "great_combo", "laughter",
        "power_up_recharge", "ultimate_ready", "level_failed_1", "level_failed_2", "level_sucess", "idle", "select",
    };

    /// <summary>
    /// Asked of each villain figure; Bad Bob needs five more, added in the clip test.
    /// </summary>
    private static readonly string[] VillainClips =
    {
        "idle", "hit", "idle_first_hit", "idle_almost_dead", "idle_dead", "villain_tilt",
        "idle_1", "idle_2", "laugh", "damage", "stun", "angry", "talking", "idle_body",
    };

    private static readonly string[] NoahClips =
    {
        "fall down intro left to right", "fall down intro right to left", "fall down power left to right", "fall down power right to left",
        "step intro left to right", "step intro right to left", "step power l to r", "step power r to l", "punch l1", "no jump izq",
    };

    /// <summary>
    /// One clip per paint colour. These six names are also the keys of the tint table further down.
    /// </summary>
    private static readonly string[] MikeClips = { "ult_verde", "ult_amarillo", "ult_azul", "ult_naranjo", "ult_rojo", "ult_morado" };

    /// <summary>
    /// Gives one row per character, 7 heroes and 9 villains, so 16 runs of each test that uses it.
    /// A new character joins those tests by being added to its array.
    /// </summary>
    public static IEnumerable<object[]> AllCharacters() =>
        Heroes.Select(h => new object[] { "heroes/" + h }).Concat(Villains.Select(v => new object[] { "villains/" + v }));

    /// <summary>
    /// Walks up from the folder of the test binaries to the nearest parent that holds data/sub, so
    /// the result does not depend on the working directory. Throws when no parent has it.
    /// </summary>
    private static string Data(string sub)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "data", sub);
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("data/" + sub);
    }

    /// <summary>
    /// Uses a fresh log and library per call, so an entry in the log can come only from this
    /// figure. Even a single entry fails the calling test.
    /// </summary>
    private static Figure Load(string name)
    {
        var log = new Log();
        var figure = new FigureLibrary(Data("figures"), log).Get(name);
        Assert.Empty(log.Entries);
        return figure;
    }

    [Fact]
    public void The_roster_has_a_figure_for_every_hero_and_villain_and_nothing_else()
    {
        var shipped = new[] { "heroes", "villains" }
            .SelectMany(k => Directory.EnumerateFiles(Path.Combine(Data("figures"), k), "*.json").Select(f => k + "/" + Path.GetFileNameWithoutExtension(f)))
            .Order();
        // Both lists are sorted before comparing, so file order does not matter, and a figure
        // without a character fails just as a character without a figure does.
        Assert.Equal(AllCharacters().Select(o => (string)o[0]).Order(), shipped);
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void Every_clip_lasts_and_keeps_its_keys_and_events_inside_it(string name)
    {
        foreach (var clip in Load(name).clips.Values)
        {
            // A clip with no length would also leave no room for the event and key checks that
            // follow.
            Assert.True(clip.duration > 0f, $"{name} '{clip.name}' has no length");
            foreach (var e in clip.events)
                Assert.True(e.time >= 0f && e.time <= clip.duration, $"{name} '{clip.name}': event '{e.name}' at {e.time} outside 0…{clip.duration}");
            foreach (var tl in clip.timelines)
                foreach (var k in tl.keys)
                    Assert.True(k.time <= clip.duration + 1e-4f, $"{name} '{clip.name}': a {tl.property} key of '{tl.part}' at {k.time} is past the end");
        }
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void Every_character_has_the_clips_its_screens_play(string name)
    {
        var figure = Load(name);
        var hero = name.StartsWith("heroes/", StringComparison.Ordinal);
        var expected = (hero ? HeroClips : VillainClips).AsEnumerable();
        // The seven heroes have arms of their own here, so the last arm serves the villains other
        // than Bad Bob. Amanda's clip is spelled "Ultimate" with a capital, the others'
        // "ultimate".
        expected = name switch
        {
            "heroes/amanda" => expected.Append("Ultimate"),
            "heroes/noah" => expected.Concat(NoahClips),
            "heroes/mike" => expected.Concat(MikeClips),
            "heroes/zudi" or "heroes/max" or "heroes/zured" or "heroes/mary" => expected.Append("ultimate"),
            "villains/bad_bob" => expected.Concat(new[] { "damage_v2", "damage_v3", "idle_1_v2", "idle_2_v2", "laugh_v2" }),
            _ => expected,
        };
        // Gathers the missing clips first, so one failure names them together.
        var missing = expected.Where(c => !figure.HasClip(c)).ToList();
        Assert.True(missing.Count == 0, $"{name} lacks {string.Join(", ", missing)}");
    }

    /// <summary>
    /// The expected text lists event names with their seconds in firing order, so a changed order,
    /// a repeat or a lost event fails as well as a wrong time.
    /// </summary>
    [Theory]
    [InlineData("heroes/max", "ultimate", "rocket@1.5 bomb@2.5 disappear@5.3 end@5.8")]
    [InlineData("heroes/zudi", "ultimate", "particles@0.9 disappear@3.2")]
    [InlineData("heroes/amanda", "Ultimate", "tornado@1.45 disappear@5.15 end@5.5")]
    [InlineData("heroes/noah", "punch l1", "impact@0.8")]
    [InlineData("heroes/noah", "no jump izq", "impact@0.8")]
    [InlineData("heroes/mike", "ult_azul", "shoot@1.75 shoot@1.95 shoot@2.175 shoot@2.4 disappear@3")]
    [InlineData("heroes/zured", "ultimate", "move@1.9 move@2.8 disappear@4 end@4")]
    [InlineData("heroes/mary", "ultimate", "mix@0.75 disappear@6.25 end@6.25")]
    public void Superpower_events_fall_on_the_moments_the_board_work_happens(string name, string clip, string expected)
    {
        // Played through the engine at the game's frame step: each event fires once, in order, on
        // the frame that reaches its moment, and the clip ends with its last event.
        var figure = Load(name);
        var state = new AnimationState(figure);
        var skeleton = new FigureSkeleton(figure);
        var fired = new List<string>();
        bool complete = false;
        // The time is the event's own place in the clip, not the frame that reached it: 2.175 s
        // falls between frames 130 and 131, and is still reported as 2.175.
        state.Event += (_, e) => fired.Add($"{e.name}@{e.time:0.###}");
        state.Complete += _ => complete = true;
        state.SetAnimation(0, clip, false);
        int frames = 0;
        // Stops after 600 frames, ten seconds of play, so a clip that does not complete fails the
        // assertion below instead of hanging. The latest event listed is at 6.25 s, frame 375.
        while (!complete && frames++ < 60 * 10)
        {
            state.Update(1f / 60f);
            state.Apply(skeleton);
        }
        Assert.True(complete);
        Assert.Equal(expected, string.Join(' ', fired));
    }

    [Fact]
    public void Mike_paints_in_the_tint_of_each_colour_clip()
    {
        var figure = Load("heroes/mike");
        var tints = new Dictionary<string, string>
        {
            ["ult_verde"] = "#9eeb03", ["ult_amarillo"] = "#f2eb03", ["ult_azul"] = "#0099f2",
            ["ult_naranjo"] = "#f26900", ["ult_rojo"] = "#e32921", ["ult_morado"] = "#cc4ff2",
        };
        foreach (var (clip, hex) in tints)
        {
            // A new skeleton per clip, so no colour is carried over from the clip before.
            var skeleton = new FigureSkeleton(figure);
            var state = new AnimationState(figure);
            state.SetAnimation(0, clip, false);
            // Jumps to 1.8 s in one step, just after the first shot, which ult_azul has at 1.75 s,
            // and before its second at 1.95 s.
            state.Update(1.8f);
            state.Apply(skeleton);
            var paint = skeleton.poses[figure.FindPartIndex("paint_1")];
            // Alpha is set to 1 before comparing, because the blob may be partly faded; the next
            // line checks that it is visible.
            Assert.Equal(Color.FromHex(hex), paint.color with { a = 1f });
            Assert.True(paint.color.a > 0f, $"{clip}: the first blob is not flying at 1.8 s");
        }
    }

    /// <summary>
    /// The skin number is not the position in Villains: claire_queen stands at index 2 but wears
    /// skin "4". Bad Bob's figure is used with four skins.
    /// </summary>
    [Theory]
    [InlineData("villains/adam_ite", "0")]
    [InlineData("villains/don_aldo", "1")]
    [InlineData("villains/claire_queen", "4")]
    [InlineData("villains/bad_bob", "5")]
    [InlineData("villains/ray_fartner", "2")]
    [InlineData("villains/chef", "6")]
    [InlineData("villains/maga", "7")]
    [InlineData("villains/hayley", "3")]
    [InlineData("villains/safari", "8")]
    [InlineData("villains/bad_bob", "9")]
    [InlineData("villains/bad_bob", "Bob V1")]
    [InlineData("villains/bad_bob", "Bob V2")]
    public void Villain_figures_take_the_skins_the_board_and_the_top_bar_give_them(string name, string skin)
    {
        using var w = new World { RethrowErrors = true };
        var library = new FigureLibrary(Data("figures"), w.Log);
        // The library has to be registered before Initialize, since the player is given just a
        // figure name.
        w.SetService(library);
        var player = new GameObject("villain").AddComponent<FigurePlayer>();
        player.Initialize(name);
        player.SetSkin(skin);
        Assert.Equal(skin, player.Skeleton!.skin?.name);
        // Less severe entries are allowed here, unlike in Load, where the log must be empty.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Bob_v2_is_the_cyborg_look_and_keeps_it_through_the_bandaged_clips()
    {
        var figure = Load("villains/bad_bob");
        var head = figure.FindPartIndex("head");
        foreach (var (skin, plain, bandaged) in new[] { ("Bob V1", "head", "head_d1"), ("Bob V2", "head_v2", "head_v2_d1") })
        {
            var skeleton = new FigureSkeleton(figure);
            skeleton.SetSkin(skin);
            // Read before a clip is applied, so this is the skin's own plain head.
            Assert.Equal("villains/bad_bob/" + plain, skeleton.ResolveSprite(head));
            var state = new AnimationState(figure);
            state.SetAnimation(0, "idle_1_v2", false);
            state.Update(0.5f);
            state.Apply(skeleton);
            // The same clip gives a different sprite per skin: head_d1 for Bob V1 and head_v2_d1
            // for Bob V2.
            Assert.Equal("villains/bad_bob/" + bandaged, skeleton.ResolveSprite(head));
        }
    }

    [Fact]
    public void Noah_from_behind_shows_no_face_in_any_clip()
    {
        var figure = Load("heroes/noah");
        int[] face = { figure.FindPartIndex("eyes"), figure.FindPartIndex("mouth"), figure.FindPartIndex("emblem") };
        foreach (var clip in figure.clips.Values)
        {
            var skeleton = new FigureSkeleton(figure);
            skeleton.SetSkin("back");
            var state = new AnimationState(figure);
            state.SetAnimation(0, clip.name, false);
            for (float t = 0; t <= clip.duration; t += 0.1f)
            {
                // Applied before the time moves on, so the pose at 0 s is checked too; after that
                // a sample is taken each 0.1 s.
                state.Apply(skeleton);
                Assert.All(face, p => Assert.Null(skeleton.ResolveSprite(p)));
                state.Update(0.1f);
            }
            // The head must still show its back view. Without this check a figure that draws
            // nothing would pass.
            Assert.Equal("heroes/noah/head_back", skeleton.ResolveSprite(figure.FindPartIndex("head")));
        }
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void Every_character_has_a_portrait(string name)
    {
        var art = new SpriteLibrary(Data("art"));
        Assert.True(art.Exists(name + "/portrait"), $"{name} has no portrait");
    }

    [Fact]
    public void Character_art_draws_letters_as_paths_only()
    {
        // Element names in the files carry this namespace; a search for a bare "text" would find
        // nothing and pass wrongly.
        XNamespace svg = "http://www.w3.org/2000/svg";
        var files = new[] { "heroes", "villains" }.SelectMany(k => Directory.EnumerateFiles(Path.Combine(Data("art"), k), "*.svg", SearchOption.AllDirectories)).ToList();
        // Guards the loop, which would pass without checking anything if no file were found.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var doc = XDocument.Load(f);
            // Confirms the root uses the namespace that the two searches below rely on.
            Assert.Equal(svg + "svg", doc.Root!.Name);
            Assert.False(doc.Descendants(svg + "text").Any(), $"{f} uses <text>");
            Assert.False(doc.Descendants(svg + "image").Any(), $"{f} embeds a picture");
        }
    }
}
