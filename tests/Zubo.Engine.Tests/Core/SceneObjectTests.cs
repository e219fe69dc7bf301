/*
 * Checks searching for objects, layers, activity in the hierarchy and copying with
 * GameObject.Instantiate. Each test works in the "Main" scene made by the constructor, which is
 * also where copies without a parent land. Templates are left outside any scene, so they stay
 * asleep while their copies wake. The copying tests rest on one rule: references into the copied
 * tree are redirected to the copy, and references out of it stay as they are.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class SceneObjectTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Scene _main;

    public SceneObjectTests() => _main = _host.Scenes.CreateScene("Main");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Finds_by_type_and_tag_skip_inactive_objects_unless_asked()
    {
        // Searches go through the loaded scenes in the order they were created, so "a" comes
        // before "b".
        var second = _host.Scenes.CreateScene("Second");
        var a = _main.Add(new GameObject("a") { Tag = "Player" });
        a.AddComponent<Runner>();
        var hidden = a.AddChild("hidden");
        hidden.Tag = "Player";
        hidden.AddComponent<Runner>();
        hidden.SetActive(false);
        var b = second.Add(new GameObject("b") { Tag = "Player" });
        b.AddComponent<Runner>();

        Assert.Same(a.GetComponent<Runner>(), GameObject.FindObjectOfType<Runner>());
        Assert.Equal(new[] { "a", "b" }, GameObject.FindObjectsOfType<Runner>().Select(r => r.Name));
        Assert.Equal(new[] { "a", "hidden", "b" }, GameObject.FindObjectsOfType<Runner>(includeInactive: true).Select(r => r.Name));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Enemy"));

        // Makes "hidden" inactive through its parent as well, so the first match moves on to the
        // second scene.
        a.SetActive(false);
        Assert.Same(b.GetComponent<Runner>(), GameObject.FindObjectOfType<Runner>());
        Assert.Same(b, GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void Layers_stay_in_range_and_spread_to_every_descendant()
    {
        var root = _main.Add(new GameObject("root"));
        var off = root.AddChild("off");
        // An inactive object in the middle shows that the layer also reaches what lies below it.
        off.SetActive(false);
        var deep = off.AddChild("deep");

        root.SetLayerRecursive(9);
        Assert.Equal(new[] { 9, 9, 9 }, new[] { root.Layer, off.Layer, deep.Layer });

        // Values outside 0 to 31 are moved to the nearest end instead of being refused: 40 becomes
        // 31 and -1 becomes 0.
        root.Layer = 40;
        Assert.Equal(31, root.Layer);
        root.Layer = -1;
        Assert.Equal(0, root.Layer);
    }

    [Fact]
    public void An_object_is_active_in_hierarchy_only_with_all_ancestors_active_in_a_loaded_scene()
    {
        // Active in itself but in no scene, which is enough to make ActiveInHierarchy false.
        var loose = new GameObject("loose");
        Assert.False(loose.ActiveInHierarchy);

        var root = _main.Add(new GameObject("root"));
        var child = root.AddChild("child");
        Assert.True(child.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        root.SetActive(true);
        // The new parent belongs to no scene, so the child leaves the loaded scene and stops being
        // active in the hierarchy, although nothing above it was switched off.
        child.Transform.SetParent(loose.Transform);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>
    /// Holds one field for each kind of value that copying treats in its own way: references,
    /// arrays, lists, nested records, assets and plain numbers.
    /// </summary>
    private sealed class Wired : Component
    {
        public Transform? target;
        public GameObject? other;
        public Runner? runner;
        public Runner[] runners = Array.Empty<Runner>();
        public List<GameObject> objects = new();
        public Settings settings = new();
        public TestAsset? asset;
        public int count;
        /// <summary>
        /// The attribute keeps this field out of the copy: the template has 99, the copy its
        /// default of 0.
        /// </summary>
        [NotAuthored] public int runtimeOnly;
    }

    /// <summary>
    /// An instance of this class is copied along with its owner rather than shared, and references
    /// inside it are redirected too.
    /// </summary>
    [AuthoredRecord]
    private sealed class Settings
    {
        public float speed;
        public GameObject? marker;
    }

    private sealed class TestAsset : Asset;

    [Fact]
    public void Instantiate_copies_components_and_points_references_inside_the_tree_at_the_copies()
    {
        var outside = _main.Add(new GameObject("outside"));
        var asset = new TestAsset { Name = "shared" };
        var template = new GameObject("Barrel") { Tag = "Barrel", Layer = 3 };
        var body = template.AddChild("Body");
        var bodyRunner = body.AddComponent<Runner>();
        var hoop = template.AddChild("Hoop");
        hoop.SetActive(false);
        var wired = template.AddComponent<Wired>();
        wired.target = body.Transform;
        wired.other = outside;
        wired.runner = bodyRunner;
        wired.runners = new[] { bodyRunner };
        // One entry inside the tree and one outside: the copied list must hold the new hoop but
        // the same outside object.
        wired.objects = new List<GameObject> { hoop, outside };
        wired.settings = new Settings { speed = 2.5f, marker = hoop };
        wired.asset = asset;
        wired.count = 7;
        wired.runtimeOnly = 99;

        var copy = GameObject.Instantiate(template);
        var copied = copy.GetComponent<Wired>()!;
        var copyBody = copy.Transform.Find("Body")!;
        var copyHoop = copy.Transform.Find("Hoop")!.GameObject;

        Assert.Same(_main, copy.Scene);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copyHoop.ActiveSelf);
        Assert.Equal(("Barrel", 3), (copy.Tag, copy.Layer));
        Assert.Same(copyBody, copied.target);
        Assert.Same(outside, copied.other);
        Assert.Same(copyBody.GameObject.GetComponent<Runner>(), copied.runner);
        // Assert.Single returns the only element, so this checks that the array and the field
        // still point at one and the same runner after copying.
        Assert.Same(copied.runner, Assert.Single(copied.runners));
        Assert.Equal(new[] { copyHoop, outside }, copied.objects);
        Assert.NotSame(wired.settings, copied.settings);
        Assert.Equal(2.5f, copied.settings.speed);
        Assert.Same(copyHoop, copied.settings.marker);
        Assert.Same(asset, copied.asset);
        Assert.Equal(7, copied.count);
        Assert.Equal(0, copied.runtimeOnly);

        // Redirecting references must touch the copy alone; the template keeps its own body and
        // stays out of the scenes.
        Assert.Same(body.Transform, wired.target);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Instantiate_places_the_copy_at_a_world_pose_or_keeps_its_local_pose_under_a_parent()
    {
        var template = new GameObject("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = _main.Add(new GameObject("parent"));
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var turn = MathUtil.FromEuler(0, 0, 45);

        // The given position is in world space and replaces the template's own: under a parent at
        // x = 10 the copy still ends up at (0, 5, 0).
        var placed = GameObject.Instantiate(template, new Vector3(0, 5, 0), turn, parent.Transform);
        // Without a pose the template's local position counts from the parent: 10 + 1 = 11.
        var local = GameObject.Instantiate(template, parent.Transform);

        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        // Rotations are compared by the angle between them, since rounding under a parent may
        // change the last digits.
        Assert.True(MathUtil.Angle(turn, placed.Transform.Rotation) < 0.01f);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        Assert.Equal(new Vector3(11, 0, 0), local.Transform.Position);
    }

    private sealed class AwakeReader : Component
    {
        public int count;
        /// <summary>
        /// Left out of copying, so a copy starts at -1 and any other value must come from its own
        /// Awake.
        /// </summary>
        [NotAuthored] public int seenAtAwake = -1;

        protected override void Awake() => seenAtAwake = count;
    }

    [Fact]
    public void A_copy_wakes_with_its_fields_already_filled()
    {
        var template = new GameObject("t");
        template.AddComponent<AwakeReader>().count = 5;
        var copy = GameObject.Instantiate(template).GetComponent<AwakeReader>()!;

        Assert.Equal(5, copy.seenAtAwake);
        // The template was never in a scene, so its Awake has not run.
        Assert.Equal(-1, template.GetComponent<AwakeReader>()!.seenAtAwake);
    }
}
