/*
 * Checks how figure files are found, parsed, repaired or refused, and how FigureLibrary hands them
 * out. The parser tests feed JSON text to FigureLoader.Parse: malformed data throws a
 * FormatException, while bad references between parts only produce warnings. The library tests
 * write files to temporary folders and look figures up by name; there, a broken or missing file
 * gives an empty figure and a log entry instead of an exception.
 */
using System.Numerics;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class FigureLoaderTests
{
    [Fact]
    public void The_world_s_figures_come_from_the_data_folder_it_reads_else_from_the_one_above_the_program()
    {
        using var folder = new Support.TempFolder();
        folder.Write("data/figures/hero.json", FigureFixture.Json);
        using (var w = new World())
        {
            // The resources are registered before the library is first asked for, because its
            // figures folder is taken from them.
            w.SetService(new GameResources(folder.File("data"), folder.File("save")));
            var lib = FigureLibrary.Of(w);
            Assert.Equal(folder.File("data/figures"), lib.figuresDirectory);
            Assert.Equal(4, lib.Get("hero").parts.Length);
            Assert.Empty(lib.Get("logo").parts); // only in the shipped folder
        }
        using (var w = new World())
        {
            // This world has no resources service, so the library falls back to the data folder
            // found from the program's location, where "logo" exists.
            var lib = FigureLibrary.Of(w);
            Assert.EndsWith(System.IO.Path.Combine("data", "figures"), lib.figuresDirectory);
            Assert.NotEmpty(lib.Get("logo").parts);
        }
    }

    [Fact]
    public void The_fixture_figure_reads_back_with_its_parts_clips_and_skins()
    {
        var f = FigureFixture.Load();
        Assert.Equal(new[] { "body", "head", "arm", "cape" }, f.parts.Select(p => p.name));
        // The head's file entry gives no scale or colour, so the values below are the defaults,
        // one and white. Parents are stored as indices into parts, not as names.
        var head = f.parts[f.FindPartIndex("head")];
        Assert.Equal(f.FindPartIndex("body"), head.parentIndex);
        Assert.Equal(new Vector2(0, 1), head.setup.position);
        Assert.Equal(Vector2.One, head.setup.scale);
        Assert.Equal(Color.white, head.setup.color);
        Assert.Null(f.parts[3].setup.sprite);

        var walk = f.FindClip("walk")!;
        Assert.Equal(1f, walk.duration);
        // The file lists 0.75, 0, 0.25; after sorting, the event with int 2 is the last one.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f }, walk.events.Select(e => e.time)); // sorted
        Assert.Equal(2, walk.events[2].intValue);
        Assert.Equal(0.5f, f.FindClip("marker")!.duration); // up to its last event
        // The sprite keys name no curve, yet they read back as stepped: a sprite name can only
        // switch at its key, not blend.
        Assert.Equal(FigureCurveType.Stepped, f.FindClip("blink")!.timelines.Single(t => t.property == FigureTimelineProperty.Sprite).keys[0].curve);
        Assert.Equal("hero/cape_blue", f.FindSkin("blue")!.partSprites["cape"]);
    }

    /// <summary>
    /// Each row pairs a broken text with a piece of the message that must point at the place, such
    /// as "rotation[0] has no time" for the first key of a rotation list.
    /// </summary>
    [Theory]
    [InlineData("{ \"parts\": [ { \"name\": \"a\" } ", "not JSON")]
    [InlineData("{ \"parts\": { \"name\": \"a\" } }", "parts: expected a list")]
    [InlineData("{ \"parts\": [ { \"sprite\": \"x\" } ] }", "parts[0] has no name")]
    [InlineData("{ \"clips\": { \"c\": { \"parts\": { \"a\": { \"wobble\": [] } } } } }", "clip 'c' part 'a' wobble: unknown property")]
    [InlineData("{ \"clips\": { \"c\": { \"parts\": { \"a\": { \"rotation\": [ { \"value\": 1 } ] } } } } }", "rotation[0] has no time")]
    [InlineData("{ \"clips\": { \"c\": { \"parts\": { \"a\": { \"position\": [ { \"time\": 0, \"value\": 3 } ] } } } } }", "expected [x, y]")]
    [InlineData("{ \"clips\": { \"c\": { \"parts\": { \"a\": { \"color\": [ { \"time\": 0, \"value\": \"red\" } ] } } } } }", "expected a colour")]
    [InlineData("{ \"clips\": { \"c\": { \"parts\": { \"a\": { \"alpha\": [ { \"time\": 0, \"value\": 1, \"curve\": \"bouncy\" } ] } } } } }", "unknown curve \"bouncy\"")]
    [InlineData("{ \"clips\": { \"c\": { \"duration\": -1 } } }", "negative duration")]
    [InlineData("{ \"clips\": { \"c\": { \"events\": [ { \"time\": 1 } ] } } }", "events[0] has no name")]
    public void Broken_figures_are_refused_with_the_faulty_place(string json, string message)
    {
        // Throws accepts this exact type only, so even a plain JSON syntax error has to surface as
        // a FormatException.
        var e = Assert.Throws<FormatException>(() => FigureLoader.Parse(json, "bad"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Unknown_parents_cycles_and_unknown_animated_parts_are_warned_about_and_survive()
    {
        var warnings = new List<string>();
        // Parts a and b name each other as parent, d hangs on that loop, c names a part that does
        // not exist, and the clip animates another unknown one.
        var f = FigureLoader.Parse("""
            { "parts": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" }, { "name": "c", "parent": "ghost" }, { "name": "d", "parent": "a" } ],
              "clips": { "x": { "parts": { "nobody": { "rotation": [ { "time": 0, "value": 1 } ] } } } } }
            """, "odd", warnings.Add);
        // Every part comes after its parent, and no part is its own ancestor.
        for (int i = 0; i < f.parts.Length; i++)
        {
            // Update code can then go through parts from first to last with the parent already
            // done; a root has -1 and passes as well.
            Assert.True(f.parts[i].parentIndex < i);
            var seen = new HashSet<int>();
            // Add returns false for a part met twice, so a loop fails the test instead of running
            // forever.
            for (int p = i; p >= 0; p = f.parts[p].parentIndex) Assert.True(seen.Add(p));
        }
        // The part is looked up by name because the loader may reorder parts; a missing parent
        // leaves it as a root.
        Assert.Equal(-1, f.parts[f.FindPartIndex("c")].parentIndex);
        Assert.Contains(warnings, m => m.Contains("own ancestor"));
        Assert.Contains(warnings, m => m.Contains("'ghost'"));
        Assert.Contains(warnings, m => m.Contains("'nobody'"));

        // Playing the clip with the unknown part is harmless.
        var sk = new FigureSkeleton(f);
        var state = new AnimationState(f);
        state.SetAnimation(0, "x", false);
        // The order follows a normal frame: advance the time, write the pose into the skeleton,
        // then compute the matrices from it.
        state.Update(0.1f);
        state.Apply(sk);
        sk.UpdateMatrices();
    }

    [Fact]
    public void The_library_loads_by_name_once_and_falls_back_to_an_empty_figure()
    {
        // The random name keeps parallel or repeated runs apart, and the finally block removes the
        // folder even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "caprivolt-figures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "heroes"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "heroes", "hero.json"), FigureFixture.Json);
            File.WriteAllText(Path.Combine(dir, "broken.json"), "{ \"parts\": 3 }");
            var log = new Log();
            var lib = new FigureLibrary(dir, log);
            var hero = lib.Get("heroes/hero");
            // The second call returns the same object, so the figure is shared by those who ask
            // for it.
            Assert.Same(hero, lib.Get("heroes/hero"));
            Assert.Equal(4, hero.parts.Length);

            var broken = lib.Get("broken");
            // The FormatException for "parts" being a number is turned into a warning and a figure
            // without parts.
            Assert.Empty(broken.parts);
            Assert.True(log.Contains("broken", LogLevel.Warning));

            Assert.Empty(lib.Get("missing").parts);
            // Asking again must not log again: one entry for two calls shows that the failed
            // lookup is remembered too.
            lib.Get("missing");
            Assert.Single(log.Entries, e => e.Message.Contains("'missing'"));
            Assert.Empty(lib.Get("../heroes/hero").parts);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_player_initialised_by_name_uses_the_world_library()
    {
        using var w = new World { RethrowErrors = true };
        var lib = new FigureLibrary(Path.GetTempPath(), w.Log);
        // The figure is registered by hand and the library set as the world's service before
        // Initialize, so the player can find "hero" without a file of that name.
        lib.Register(FigureFixture.Load());
        w.SetService(lib);
        var p = new GameObject("h").AddComponent<FigurePlayer>();
        p.Initialize("hero");
        Assert.True(p.HasAnimation("walk"));
    }
}
