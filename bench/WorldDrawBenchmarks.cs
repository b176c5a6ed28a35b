using System.Numerics;
using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Bench;

/// <summary>Per-frame cost of the world drawing model on a board-sized scene: sorting, particles, figures.</summary>
[MemoryDiagnoser]
public class WorldDrawBenchmarks
{
    private World world = null!;
    private WorldRenderList list = null!;
    private ParticleSimulation particles = null!;
    private FigureAnimationSystem figures = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1);
        var sprite = new Sprite("piece", new Vector2(100, 100));
        var board = new GameObject("board");
        // A 9×10 board with a piece, a shadow and an overlay per cell, plus a few masked ones.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 9; x++)
                for (int layer = 0; layer < 3; layer++)
                {
                    var go = new GameObject($"c{x},{y},{layer}", board.transform);
                    go.transform.localPosition = new Vector3(x - 4, y - 5, 10 - y * 0.1f - layer);
                    var r = go.AddComponent<SpriteRenderer>();
                    r.sprite = sprite;
                    r.sortingOrder = layer == 2 ? 2 : 0;
                    if (x == 0) r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
                }
        new GameObject("mask").AddComponent<SpriteMask>().sprite = sprite;
        for (int i = 0; i < 5; i++)
        {
            var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
            ps.main.startLifetime = 1f;
            ps.main.gravityModifier = 0.5f;
            ps.emission.rateOverTime = 100f;
            ps.colorOverLifetime.enabled = true;
        }
        var figure = FigureLoader.Parse("""
            { "parts": [ { "name": "body", "sprite": "a" }, { "name": "head", "parent": "body", "sprite": "b", "position": [0, 1] },
                         { "name": "arm", "parent": "body", "sprite": "c" }, { "name": "leg", "parent": "body", "sprite": "d" } ],
              "clips": { "idle": { "duration": 1, "parts": {
                 "head": { "rotation": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 10 }, { "time": 1, "value": 0 } ] },
                 "arm": { "position": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [0, 0.2] } ] } } } } }
            """, "bench");
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("figure" + i).AddComponent<FigurePlayer>();
            p.Initialize(figure);
            p.AnimationState!.SetAnimation(0, "idle", true);
        }
        list = WorldRenderList.Of(world);
        particles = ParticleSimulation.Of(world);
        figures = FigureAnimationSystem.Of(world);
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
        list.Build();
    }

    [Benchmark]
    public int BuildDrawList()
    {
        list.Build();
        return list.renderers.Count;
    }

    [Benchmark]
    public void SimulateParticles() => particles.Tick(world);

    [Benchmark]
    public void AnimateFigures() => figures.Tick(world);
}
