/*
 * Checks how MeshRenderer turns a Model's part tree into child transforms, and how an Animator
 * then moves those transforms. Ape supplies the three nested parts, Controller the state graph,
 * and Animated puts both on one object in a running host. Parts are looked up with FindPart after
 * the model has been assigned and the object added to a scene. The animator tests then drive time
 * with StepFrames and read the state name and the head's rotation back.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Tests.Rendering;

/// <summary>A renderer's named parts as child objects, and the animator moving them.</summary>
public class ModelRendererTests
{
    /// <summary>
    /// Offsets are relative to the parent part, so in the rest pose Body sits at y 1, Head at 1 + 1
    /// = 2 and HatSocket at 2 + 0.5 = 2.5. HatSocket has zero size, so it serves as a place to find
    /// rather than something to see.
    /// </summary>
    private static Model Ape()
    {
        var model = new Model { Name = "Ape" };
        model.Parts.Add(new ModelPart
        {
            name = "Body", shape = PartShape.Sphere, offset = new Vector3(0, 1, 0),
            children =
            [
                new ModelPart
                {
                    name = "Head", shape = PartShape.Sphere, offset = new Vector3(0, 1, 0),
                    children = [new ModelPart { name = "HatSocket", size = Vector3.Zero, offset = new Vector3(0, 0.5f, 0) }],
                },
            ],
        });
        return model;
    }

    [Fact]
    public void Named_parts_are_child_objects_in_their_rest_pose_and_carry_their_triangles()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var go = new GameObject("Zubo");
        go.Transform.Position = new Vector3(10, 0, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Model = Ape();
        scene.Add(go);

        var head = r.FindPart("Head")!;
        Assert.Same(head, go.Transform.Find("Body/Head"));
        // The x comes from the object at 10, the y from the summed part offsets 1 + 1 + 0.5.
        Assert.Equal(new Vector3(10, 2.5f, 0), r.FindPart("HatSocket")!.Position);

        // Turning the head moves its triangles, not the body's.
        var headSegment = r.Model!.Geometry.Segments.Single(s => s.Bone == 1);
        // Bone 1 is the head, as Body comes before it. The mesh bounds stay in the part's own
        // space, so any change in the centre must come from SegmentMatrix, which has to be read
        // again after the move.
        var before = headSegment.Mesh.Bounds.Transform(r.SegmentMatrix(1)).Center;
        head.LocalPosition += new Vector3(1, 0, 0);
        Assert.Equal(before + new Vector3(1, 0, 0), headSegment.Mesh.Bounds.Transform(r.SegmentMatrix(1)).Center);
        Assert.Equal(new Vector3(10, 1, 0), r.FindPart("Body")!.Position);
    }

    [Fact]
    public void A_copy_reuses_the_copied_part_objects_and_authored_ones_are_adopted()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var template = new GameObject("Zubo");
        // Body and Head are made by hand, under the names the model uses, before the renderer gets
        // its model. The renderer then has existing objects to match by name, and Hat is an extra
        // child the model knows nothing about.
        var body = new GameObject("Body");
        body.Transform.SetParent(template.Transform);
        var hat = new GameObject("Hat");
        var head = new GameObject("Head");
        head.Transform.SetParent(body.Transform);
        hat.Transform.SetParent(head.Transform);
        template.AddComponent<MeshRenderer>().Model = Ape();
        scene.Add(template);

        var copy = GameObject.Instantiate(template);

        // A renderer that built its parts anew beside the copied ones would leave two Body objects
        // here, and two Head objects under Body.
        Assert.Equal(1, copy.Transform.ChildCount);
        var copiedHead = copy.GetComponent<MeshRenderer>()!.FindPart("Head")!;
        Assert.Equal(1, copiedHead.Parent!.ChildCount);
        Assert.NotNull(copiedHead.Find("Hat")); // the hat hung on the authored head came along
        // Nothing above positions the authored head, so this value comes from the part's offset:
        // adopted objects are put in the rest pose too.
        Assert.Equal(new Vector3(0, 1, 0), copiedHead.LocalPosition);
    }

    /// <summary>
    /// Nod turns the head from 0 to 30 degrees over its one second and does not loop, so exitTime 1
    /// hands over to Idle when it ends. Nod can be entered by the Go trigger or, from Idle, by
    /// State being exactly 11.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        Parameters = { new AnimatorParameter { name = "State", type = AnimatorParameterType.Int } },
        States =
        {
            new AnimatorState { name = "Idle", length = 1f },
            new AnimatorState
            {
                name = "Nod", length = 1f, loop = false,
                motions = { new PartMotion { part = "Head", channel = PartChannel.RotationX, curve = AnimationCurve.Linear(0f, 0f, 1f, 30f) } },
            },
        },
        Transitions =
        {
            new AnimatorTransition { from = "", to = "Nod", conditions = { new AnimatorCondition { parameter = "Go", mode = AnimatorConditionMode.If } } },
            new AnimatorTransition { from = "Nod", to = "Idle", exitTime = 1f },
            new AnimatorTransition { from = "Idle", to = "Nod", conditions = { new AnimatorCondition { parameter = "State", mode = AnimatorConditionMode.Equals, threshold = 11 } } },
        },
    };

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests wrap it in a
    /// using block.
    /// </summary>
    private static (GameHost host, Animator animator, Transform head) Animated()
    {
        var host = new GameHost();
        var scene = host.Scenes.CreateScene("Test");
        var go = new GameObject("Zubo");
        go.AddComponent<MeshRenderer>().Model = Ape();
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller();
        scene.Add(go);
        return (host, animator, go.GetComponent<MeshRenderer>()!.FindPart("Head")!);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var (host, animator, head) = Animated();
        using (host)
        {
            // No frame has run yet: the first state in the list is current as soon as the object
            // is in the scene.
            Assert.Equal("Idle", animator.CurrentStateName);
            animator.SetTrigger("Go");
            host.StepFrames(1);
            Assert.Equal("Nod", animator.CurrentStateName);
            Assert.False(animator.GetBool("Go"));

            host.StepFrames(25); // half a second into the nod
            // The linear curve gives 30 × 0.5 = 15 degrees. Both sides are rounded to whole
            // degrees, which absorbs the error of turning a quaternion back into angles; one frame
            // more would give 15.6 and fail.
            Assert.Equal(15f, MathUtil.ToEuler(head.LocalRotation).X, 0);

            host.StepFrames(30); // the nod ends and returns to idle, the head back at rest
            Assert.Equal("Idle", animator.CurrentStateName);
            // Idle has no motion for the head, so an exact identity shows that leaving Nod
            // restores the rest pose instead of keeping the last angle.
            Assert.Equal(Quaternion.Identity, head.LocalRotation);
        }
    }

    [Fact]
    public void Int_float_and_bool_parameters_are_kept_and_reported()
    {
        var (host, animator, _) = Animated();
        using (host)
        {
            var changed = new List<string>();
            // The list is checked before any frame is stepped, so the event must be raised inside
            // the setters, in the order of the calls.
            animator.ParameterChanged += (_, name) => changed.Add(name);
            animator.SetInteger("State", 11);
            animator.SetFloat("Speed", 2.5f);
            animator.SetBool("IsUnderwater", true);

            Assert.Equal(11, animator.GetInteger("State"));
            Assert.Equal(2.5f, animator.GetFloat("Speed"));
            Assert.True(animator.GetBool("IsUnderwater"));
            Assert.Equal(["State", "Speed", "IsUnderwater"], changed);
            // State is 11, which meets the Idle to Nod condition, but transitions are taken when a
            // frame runs, not when the parameter is set.
            host.StepFrames(1);
            Assert.Equal("Nod", animator.CurrentStateName);
            Assert.Equal(1f, animator.CurrentStateLength);
        }
    }
}
