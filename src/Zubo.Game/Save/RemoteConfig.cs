using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Save;

/// <summary>
/// Tuning values that can change without a new build, from the remote configuration service;
/// the built-in defaults apply until (or unless) a fetch has been activated.
/// </summary>
public sealed class RemoteConfig : MonoSingleton<RemoteConfig>
{
    public const string LIVES_REFILL_REWARDVIDEO_LIMIT = "lives_refill_rewardvideo_limit";
    public const string LIVES_REFILL_REWARDVIDEO_TIMEOUT = "lives_refill_rewardvideo_timeout";

    public static readonly IReadOnlyDictionary<string, long> defaults = new Dictionary<string, long>
    {
        [LIVES_REFILL_REWARDVIDEO_LIMIT] = 2,
        [LIVES_REFILL_REWARDVIDEO_TIMEOUT] = 1800,
    };

    [NotAuthored] private bool _initialized;

    /// <summary>How many rewarded videos may refill lives within one window.</summary>
    public int RefillLivesRewardVideoLimit => GetInt(LIVES_REFILL_REWARDVIDEO_LIMIT);

    /// <summary>The length of that window.</summary>
    public TimeSpan RefillLivesRewardVideoTimeOut => TimeSpan.FromTicks(GetInt(LIVES_REFILL_REWARDVIDEO_TIMEOUT) * TimeSpan.TicksPerSecond);

    protected override void Awake()
    {
        KeepAsInstance();
        Initialize();
    }

    protected override void Update() => SaveServices.RemoteConfig.Update();

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        var service = SaveServices.RemoteConfig;
        service.SetDefaults(defaults);
        service.FetchAndActivate();
    }

    /// <summary>The service's value truncated to 32 bits.</summary>
    private int GetInt(string key)
    {
        Initialize();
        return unchecked((int)SaveServices.RemoteConfig.GetLong(key));
    }
}
