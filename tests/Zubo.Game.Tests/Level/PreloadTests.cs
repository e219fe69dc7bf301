/*
 * Replays each level's stored plan in a simulation and collects the names of things drawn that the
 * load did not gather. The test gathers textures, fonts and models from the loaded scenes, merges
 * the statics, builds the set of known meshes, and only then adds Misses as an engine system.
 * Misses compares the overlay, the main camera's queue and the particle systems with those sets
 * and adds to Found, which must still be empty after the result screen.
 */
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Rendering;
using Zubo.Game.Autoplay;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>
/// What a level is gathered to draw when it loads covers everything it draws while played to
/// its end: a backend that makes those things during the load makes nothing in play.
/// </summary>
public class PreloadTests
{
    /// <summary>
    /// Opened on first use and shared by the level list and the test cases, so the library is
    /// opened once for the class.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() => ContentLibrary.Open(GameRun.ContentRoot));

    public static IEnumerable<object[]> Levels() => StoredRuns.LevelsInBuild(Content.Value).Select(p => new object[] { p });

    /// <summary>Everything the frame's screen and main camera draw that the load did not gather.</summary>
    private sealed class Misses(GameHost host, SceneDrawables gathered, HashSet<MeshData> meshes) : IEngineSystem
    {
        private readonly RenderQueue _queue = new();
        private readonly HashSet<Texture> _textures = gathered.Textures.ToHashSet();
        private readonly HashSet<Font> _fonts = gathered.Fonts.ToHashSet();

        /// <summary>
        /// A set, so a miss repeated over hundreds of frames is reported once.
        /// </summary>
        public SortedSet<string> Found { get; } = new();

        public void LateFrame()
        {
            var world = RenderWorld.Of(host);
            foreach (var c in world.Overlay.Commands)
            {
                if (c.Sprite?.Texture is { } s) Texture(s, "sprite " + c.Sprite.Name);
                if (c.Texture is { } t) Texture(t, "texture");
                // A null font stands for the default one, which is gathered as a flag and not as a
                // member of the font set, so the two cases are asked separately.
                if (c.Kind == DrawCommandKind.Text && (c.Font == null ? !gathered.UsesDefaultFont : !_fonts.Contains(c.Font)))
                    Found.Add($"font {c.Font?.Name ?? "(default)"} for \"{c.Text}\"");
            }
            if (world.MainCamera is { } camera)
            {
                world.Collect(camera, _queue);
                foreach (var item in _queue.Opaque.Concat(_queue.Transparent))
                {
                    if (!meshes.Contains(item.Mesh)) Found.Add($"a mesh of {item.Mesh.VertexCount} vertices ({item.Material?.Name})");
                    if (item.Material?.MainTexture is { } t) Texture(t, "material " + item.Material.Name);
                }
            }
            // Taken from the whole world and not from the camera's queue, so an effect out of view
            // counts too; one with no live particles draws nothing and is passed over.
            foreach (var ps in world.ParticleSystems)
                if (ps.ParticleCount > 0 && ps.Material?.MainTexture is { } t) Texture(t, "effect " + ps.GameObject.Name);
        }

        private void Texture(Texture t, string user)
        {
            if (t is not RenderTexture && !_textures.Contains(t)) Found.Add($"{t.Name} ({user})");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Playing_a_level_to_its_end_draws_nothing_its_load_did_not_gather(string scene)
    {
        var run = new StoredRuns(Content.Value).Get(scene).Result;
        using var simulation = LevelSimulation.Start(Content.Value, scene);
        var host = simulation.Host;
        var gathered = new SceneDrawables();
        foreach (var loaded in host.Scenes.LoadedScenes) gathered.Add(loaded);
        var world = RenderWorld.Of(host);
        // Merged batches draw with meshes of their own, so the merge has to come before the set
        // below reads StaticBatches.
        world.MergeStatics();
        var meshes = gathered.Models.SelectMany(m => m.Geometry.Segments).Select(s => s.Mesh)
            .Concat(world.StaticBatches.Select(b => b.Mesh)).ToHashSet();
        var misses = host.AddSystem(new Misses(host, gathered, meshes));

        // A plan that stopped early would leave the rest of the level unchecked, so the run must
        // finish before the empty result means anything.
        Assert.Equal(SimulationStop.Finished, simulation.Play(run.Plan));
        simulation.PlayToLevelEnd();
        host.StepFrames(100); // the result screen

        Assert.Empty(misses.Found);
    }
}
