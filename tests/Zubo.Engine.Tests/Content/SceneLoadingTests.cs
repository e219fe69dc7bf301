/*
 * Runs scene loading through a GameHost. Fixture writes the content, Open reads it, Install
 * connects the library to the host, and LoadSceneAsync returns an operation whose result is
 * checked after frames have been stepped. The tests cover load order and field timing, a scene
 * with errors, and problems already found on opening. Log.Capture has to begin before the step
 * whose messages are checked.
 */
using Zubo.Engine.Content;

namespace Zubo.Engine.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// Serves as the build list entry, the load request and, with ".scene.json" added, the file
    /// name, so the three can't drift apart.
    /// </summary>
    private const string LevelPath = "Scenes/World1 Jungle/1 First Flight";

    /// <summary>
    /// The speeds act as labels: each spinner has its own number, so a list of speeds shows the
    /// order in which components were gathered. The Pair template brings 3 and 4, and its instance
    /// adds 5 and 6.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("build.json", $$"""{ "version": 1, "scenes": ["Scenes/Other", "{{LevelPath}}"] }""")
        .Write("Scenes/Other.scene.json", """{ "version": 1, "objects": [] }""")
        .Write("Templates/Pair.template.json", """
            { "version": 1, "root": { "name": "Pair", "components": [ { "type": "TestSpinner", "speed": 3 } ],
              "children": [ { "name": "Second", "components": [ { "type": "TestSpinner", "speed": 4 } ] } ] } }
            """)
        .Write(LevelPath + ".scene.json", """
            { "version": 1, "objects": [
              { "name": "A", "components": [ { "type": "TestSpinner", "speed": 1 } ], "children": [
                { "name": "B", "components": [ { "type": "TestSpinner", "speed": 2 } ] },
                { "template": "Pair", "components": [ { "type": "TestSpinner", "speed": 5 } ],
                  "children": [ { "name": "Added", "components": [ { "type": "TestSpinner", "speed": 6 } ] } ] },
                { "name": "C", "components": [ { "type": "TestSpinner", "speed": 7 }, { "type": "TestSpinner", "speed": 8 } ] } ] },
              { "name": "D", "components": [ { "type": "TestSpinner", "speed": 9 } ] }
            ] }
            """)
        .Write("Scenes/Broken.scene.json", """
            { "version": 1, "objects": [ { "name": "X", "components": [
              { "type": "TestSpinner", "speed": "fast" } ] } ] }
            """);

    [Fact]
    public void A_scene_loads_by_path_with_fields_set_before_awake_and_components_in_file_order()
    {
        using var content = Fixture();
        using var host = new GameHost();
        content.Open().Install(host);

        // The call only starts the operation; a frame has to be stepped before its result is read.
        var op = host.Scenes.LoadSceneAsync(LevelPath);
        host.StepFrames(1);

        Assert.True(op.IsDone && !op.Failed);
        var scene = op.Scene!;
        // The scene is named after the last part of its path, and its build index is 1 because
        // "Scenes/Other" stands first in the list.
        Assert.Equal(("1 First Flight", 1, true), (scene.Name, scene.BuildIndex, scene.IsLoaded));
        Assert.True(host.Scenes.IsInBuild(LevelPath));
        Assert.NotNull(host.GetSystem<ContentLibrary>());
        var spinners = new List<TestSpinner>();
        // An object's own components come before those of its children, depth first: A gives 1, B
        // gives 2, the Pair instance 3 and its added 5, Second 4, Added 6, C 7 and 8, and D 9.
        scene.GetComponents(spinners);
        // Template parts come where the instance stands, the instance's own additions after them.
        Assert.Equal(new[] { 1f, 2f, 3f, 5f, 4f, 6f, 7f, 8f, 9f }, spinners.Select(s => s.speed));
        // SpeedAtAwake holds what Awake saw; a field filled in later would leave it different from
        // speed.
        Assert.All(spinners, s => Assert.Equal(s.speed, s.SpeedAtAwake));
    }

    [Fact]
    public void A_scene_with_errors_is_logged_and_not_loaded_and_the_game_goes_on()
    {
        using var content = Fixture();
        using var host = new GameHost();
        content.Open().Install(host);
        using var log = Log.Capture();

        var broken = host.Scenes.LoadSceneAsync("Scenes/Broken");
        host.StepFrames(1);

        Assert.True(broken.IsDone && broken.Failed);
        Assert.Equal(0, host.Scenes.SceneCount);
        // The logged text is built from file, line, object path, component and field, then the
        // message. The bad speed is on the second line of the file.
        Assert.True(log.Contains(LogLevel.Error, "Scenes/Broken.scene.json:2: X: TestSpinner.speed: expected a number, found a string"));
        Assert.True(log.Contains(LogLevel.Error, "Scene 'Scenes/Broken' has errors and was not loaded"));

        var good = host.Scenes.LoadSceneAsync(LevelPath);
        host.StepFrames(2);
        Assert.False(good.Failed);
    }

    [Fact]
    public void Problems_found_on_opening_are_logged_when_installed()
    {
        using var content = new ContentFixture().Write("Sounds/Boom.asset.json", """{ "version": 1, "type": "TestSound", "volume": [] }""");
        using var host = new GameHost();
        // Capture starts before Install because the asset problem is found by Open but written to
        // the log by Install.
        using var log = Log.Capture();

        content.Open().Install(host);

        Assert.True(log.Contains(LogLevel.Error, "Sounds/Boom.asset.json:1: Boom: TestSound.volume: expected a number, found an array"));
    }
}
