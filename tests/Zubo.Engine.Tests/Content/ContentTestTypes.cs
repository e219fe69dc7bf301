using System.Numerics;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;

// Components, records and assets that the content tests' fixture files are written against.
namespace Zubo.Engine.Tests.Content
{
    public enum TestWrap { Once, Loop, PingPong }

    /// <summary>
    /// The values are separate bits so that several can be combined in one field: Red and Blue
    /// together are 5.
    /// </summary>
    [Flags]
    public enum TestFlags { None = 0, Red = 1, Green = 2, Blue = 4 }

    public struct TestRange
    {
        public float min;
        public float max;
    }

    /// <summary>A struct holding a reference, as look-at settings do.</summary>
    public struct TestAim
    {
        public Transform? target;
        public float weight;
    }

    [AuthoredRecord]
    public sealed class TestRecord
    {
        public string _name = "";
        /// <summary>
        /// Starts at 7, while the record in TestEverything starts at 3, so a test can tell which
        /// starting value it is looking at.
        /// </summary>
        public int count = 7;
        public TestRange range;
        /// <summary>
        /// Null by default; creating a record here would make each one build another without end.
        /// </summary>
        public TestRecord? inner;
        public List<int> values = new();
        public GameObject? target;
    }

    /// <summary>One field of every authored kind.</summary>
    public sealed class TestEverything : Component
    {
        public int count;
        public float speed;
        public double precise;
        public byte small;
        public long big;
        public bool flag;
        public string label = "";
        public char letter;
        public TestWrap wrap;
        public TestFlags flags;
        public Vector2 size;
        public Vector3 offset;
        public Vector4 plane;
        /// <summary>
        /// A default quaternion is all zeros, which is no rotation, so the field starts at
        /// identity.
        /// </summary>
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public AnimationCurve curve = new();
        public int[] numbers = Array.Empty<int>();
        public List<string> words = new();
        public List<Vector3> points = new();
        public TestRecord record = new() { count = 3 };
        public TestRecord[] records = Array.Empty<TestRecord>();
        public TestRange range;
        public int? maybe;
        /// <summary>
        /// Private, so a test can read it only through Hidden.
        /// </summary>
        private float _hidden = 1;
        /// <summary>
        /// Public but marked as not authored, the opposite of _hidden, so access level alone does
        /// not decide what a file may set.
        /// </summary>
        [NotAuthored] public float runtimeOnly;

        public float Hidden => _hidden;
    }

    /// <summary>A spinning part; remembers what its fields held when it woke.</summary>
    public sealed class TestSpinner : Component
    {
        public float speed = 1;
        private Vector3 _axis = Vector3.UnitZ;
        public TestRecord config = new();
        public float[] steps = Array.Empty<float>();

        public Vector3 Axis => _axis;
        /// <summary>
        /// NaN means Awake has not run, which no ordinary speed could be mistaken for.
        /// </summary>
        public float SpeedAtAwake { get; private set; } = float.NaN;

        /// <summary>
        /// Copies the speed at that moment, so a test can see whether the fields were filled before
        /// waking.
        /// </summary>
        protected override void Awake() => SpeedAtAwake = speed;
    }

    /// <summary>References of every kind.</summary>
    public sealed class TestLinks : Component
    {
        public GameObject? target;
        public Transform? anchor;
        /// <summary>
        /// A file names the object, and the component is looked up on it: a reference to an object
        /// without a TestSpinner is a problem.
        /// </summary>
        public TestSpinner? spinner;
        public GameObject[] chain = Array.Empty<GameObject>();
        public List<TestSpinner> spinners = new();
        /// <summary>
        /// Filled from { "template": name } rather than { "ref": path }, though the type is the
        /// same as target's.
        /// </summary>
        public GameObject? _template;
        public TestSpinner? templateSpinner;
        public TestSound? sound;
        public TestSoundBank? bank;
        /// <summary>
        /// Typed as the base class, so either sound type fits, whereas bank refuses a TestSound.
        /// </summary>
        public Asset? anyAsset;
        public TestRecord record = new();
        public TestAim aim;
    }

    public sealed class TestSound : Asset
    {
        public float volume = 1;
        public TestWrap wrap;
    }

    public sealed class TestSoundBank : Asset
    {
        public TestSound? main;
        public TestSound[] sounds = Array.Empty<TestSound>();
        /// <summary>
        /// A scene reference in this field is an error, because an asset cannot refer to scene
        /// objects.
        /// </summary>
        public GameObject? _effect;
    }

    /// <summary>What authored event calls call: each operation notes that it ran, and with what.</summary>
    public sealed class TestReceiver : Component
    {
        public List<string> Calls { get; } = new();

        public void Open() => Calls.Add("Open");
        public void SetCount(int count) => Calls.Add($"SetCount {count}");
        public void SetWrap(TestWrap wrap) => Calls.Add($"SetWrap {wrap}");
        public void Show(bool on) => Calls.Add($"Show {on}");
        public void Aim(Vector2 direction) => Calls.Add($"Aim {direction}");
    }

    /// <summary>Events of both kinds, as a button's click and a toggle's new state, inside a record too.</summary>
    public sealed class TestClicker : Component
    {
        public UIEvent onClick = new();
        public UIEvent<bool> onToggle = new();
        public TestClickRecord record = new();
    }

    /// <summary>A volume's calls, kept to the objects of its own scene and bound when it wakes, as a level's triggers are.</summary>
    public sealed class TestTrigger : Component
    {
        public SceneEvent onEnter = new();

        protected override void Awake() => onEnter.Bind(this);
    }

    [AuthoredRecord]
    public sealed class TestClickRecord
    {
        public List<UIEvent> events = new();
    }

    /// <summary>Names parameters of an animator, as the hub's animals name their idle triggers.</summary>
    public sealed class TestPuppet : Component
    {
        public Animator? animator;

        [AnimatorParameter(nameof(animator), AnimatorParameterType.Trigger)]
        public string[] triggers = Array.Empty<string>();

        [AnimatorParameter(nameof(animator), AnimatorParameterType.Float)]
        public string speed = "";
    }

    /// <summary>A tuning record whose own field "name" the asset's name fills too.</summary>
    public sealed class TestTuning : Asset
    {
        public string name = "";
        public Vector3 gravity = new(0, -0.025f, 0);
    }
}

// Two component classes sharing a simple name, for the ambiguity report.
namespace Zubo.Engine.Tests.Content.TwinA
{
    public sealed class TestTwin : Component;
}

namespace Zubo.Engine.Tests.Content.TwinB
{
    public sealed class TestTwin : Component;
}
