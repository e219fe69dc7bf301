using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Ape;

namespace Zubo.Game.Level;

/// <summary>
/// A barrel with a banana price on a label. When the ape lands in it the price turns red; one
/// second later the barrel gets one chance to fire (its rule must hold in that step) and the
/// price turns yellow again.
/// </summary>
public class BarrelBonus : Barrel
{
    public enum BonusState { Idle = 0, Accept = 1, Load = 2, Deny = 3, Return = 4 }

    public const float TimeWaitBeforeLoadBonus = 1f;
    public const float TimeWaitAfterBonusLevel = 1f;
    public const float TimeWaitNotEnoughBananas = 1f;

    private static readonly Color Denied = new(1f, 0f, 0f, 1f);
    private static readonly Color Available = new(1f, 0.92156863f, 0.015686275f, 1f);

    public int _bonusLevelBananaCost;

    /// <summary>The label showing the price.</summary>
    public Text? _textMesh;

    [NotAuthored] private BonusState _state = BonusState.Idle;

    public BonusState CurrentState => _state;

    protected override void Awake()
    {
        base.Awake();
        if (_textMesh != null) _textMesh.Value = _bonusLevelBananaCost.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnPlayerEnter(Player player)
    {
        base.OnPlayerEnter(player);
        _state = BonusState.Deny;
        if (_textMesh != null) _textMesh.Color = Denied;
    }

    public override void OnPlayerUpdate(Player player)
    {
        if (_state != BonusState.Deny || TimeSinceEnterBarrel <= TimeWaitNotEnoughBananas) return;
        base.OnPlayerUpdate(player);
        _state = BonusState.Idle;
        if (_textMesh != null) _textMesh.Color = Available;
    }

    public override void OnRetry()
    {
        base.OnRetry();
        _state = BonusState.Idle;
    }
}
