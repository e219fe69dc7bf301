using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Game.Effects;

namespace Zubo.Game.Level;

/// <summary>
/// A crab walking back and forth along world x about where it was placed, hopping each time it
/// crosses that point; the walk waits while it hops. In water it kicks up splashes.
/// </summary>
public sealed class Crab : BaseEnemy
{
    public const string WaterTag = "Water";
    public const string JumpParameter = "Jump";

    /// <summary>The hop ends at t = 2 (up and down again); the legs fold back a little before.</summary>
    private const float HopEnd = 2f;
    private const float JumpFlagOff = 1.7f;

    [AuthoredRecord]
    public sealed class Misc
    {
        /// <summary>Hop height over [0, 1], 0 on the ground and 1 at the top.</summary>
        public AnimationCurve? curve;
        public ParticleSystem? pWalk;
        public ParticleSystem? pJump;
        public AudioSource? sfxJump;
    }

    /// <summary>Half the length of the walk.</summary>
    public float range = 1f;

    /// <summary>Radians of walk phase per second.</summary>
    public float moveSpeed = 1f;
    public float jumpHeight = 0.5f;

    /// <summary>Hop phase per second (at least 0.1): a hop lasts 2 / jumpSpeed seconds.</summary>
    public float jumpSpeed = 1f;
    public Misc misc = new();

    /// <summary>Offset from the start along x; its sign when placed sets the first side.</summary>
    public float currentMoveTime;

    [NotAuthored] private Vector3 startPos;
    [NotAuthored] private float timer;
    [NotAuthored] private bool jumping;
    [NotAuthored] private float direction;
    [NotAuthored] private Animator? animator;
    [NotAuthored] private Vector3 _hopFrom;
    [NotAuthored] private float _hopTime;
    [NotAuthored] private bool _hopFlagDown;

    public bool IsJumping => jumping;
    public Vector3 StartPosition => startPos;

    protected override void Awake()
    {
        base.Awake();
        jumpSpeed = MathF.Max(jumpSpeed, 0.1f);
        startPos = Transform.Position;
        timer = MathF.PI / 2f;
        direction = currentMoveTime >= 0f ? 1f : -1f;
        animator = GetComponentInChildren<Animator>();
    }

    protected override void OnEnable() => jumping = false;

    protected override void FixedUpdate()
    {
        if (!jumping)
        {
            timer += Time.DeltaTime;
            currentMoveTime = range * MathF.Sin(timer * moveSpeed);
            Transform.Position = startPos + new Vector3(currentMoveTime, 0f, 0f);
        }
        float side = currentMoveTime >= 0f ? 1f : -1f;
        if (side != direction)
        {
            direction = side;
            Jump(Transform.Position);
        }
    }

    /// <summary>Hops straight up from <paramref name="pos"/> and lands there again (moved on each frame).</summary>
    public void Jump(Vector3 pos)
    {
        jumping = true;
        animator?.SetBool(JumpParameter, true);
        if (misc.pWalk is { IsPlaying: true }) misc.pJump?.Play();
        misc.sfxJump?.Play();
        _hopFrom = pos;
        _hopTime = 0f;
        _hopFlagDown = false;
    }

    protected override void Update()
    {
        if (!jumping) return;
        _hopTime += Time.DeltaTime * jumpSpeed;
        if (_hopTime >= HopEnd)
        {
            misc.pJump?.Stop();
            Transform.Position = _hopFrom;
            jumping = false;
            return;
        }
        float height = (misc.curve?.Evaluate(SimpleAnimate.PingPong(_hopTime, 1f)) ?? 0f) * jumpHeight;
        Transform.Position = _hopFrom + new Vector3(0f, height, 0f);
        if (!_hopFlagDown && _hopTime > JumpFlagOff)
        {
            _hopFlagDown = true;
            animator?.SetBool(JumpParameter, false);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other.GameObject.CompareTag(WaterTag)) misc.pWalk?.Play();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(WaterTag)) return;
        misc.pWalk?.Stop();
        misc.pJump?.Stop();
    }
}
