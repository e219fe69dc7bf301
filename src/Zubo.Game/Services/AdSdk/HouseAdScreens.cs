namespace Zubo.Game.Services.AdSdk;

/// <summary>The sponsor card on screen (a dialog of the interface); the house ads find it in the loaded scenes.</summary>
public interface ISponsorCardView
{
    /// <summary>
    /// Shows the card of <paramref name="session"/>. While it is up the view calls
    /// <see cref="SponsorCardSession.Advance"/> every frame with the real seconds passed, shows
    /// <see cref="SponsorCardSession.SecondsLeft"/>, and calls <see cref="SponsorCardSession.Close"/>
    /// when the player closes it.
    /// </summary>
    void Show(SponsorCardSession session);
}

/// <summary>The consent question on screen; the house consent service finds it in the loaded scenes.</summary>
public interface IConsentQuestionView
{
    /// <summary>Asks the player; the view calls <see cref="ConsentQuestion.Answer"/> once with the choice.</summary>
    void Ask(ConsentQuestion question);
}

/// <summary>One asking of the consent question. Only the first answer counts.</summary>
public sealed class ConsentQuestion
{
    private readonly Action<bool> _answered;

    internal ConsentQuestion(Action<bool> answered) => _answered = answered;

    public bool IsAnswered { get; private set; }

    public void Answer(bool consent)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        _answered(consent);
    }
}

/// <summary>
/// A sponsor card being shown: it counts down its seconds, then rewards the player once. Closing
/// it ends the show; closing before the count reaches zero forfeits the reward.
/// </summary>
public sealed class SponsorCardSession
{
    private readonly Action<Reward> _rewarded;
    private readonly Action _closed;

    internal SponsorCardSession(SponsorCard card, Action<Reward> rewarded, Action closed)
    {
        Card = card;
        SecondsLeft = MathF.Max(0f, card.seconds);
        _rewarded = rewarded;
        _closed = closed;
    }

    public SponsorCard Card { get; }
    public float SecondsLeft { get; private set; }
    public bool IsRewarded { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Counts down by <paramref name="realSeconds"/>; at zero the reward is given.</summary>
    public void Advance(float realSeconds)
    {
        if (IsClosed || IsRewarded) return;
        if (realSeconds > 0f) SecondsLeft = MathF.Max(0f, SecondsLeft - realSeconds);
        if (SecondsLeft > 0f) return;
        IsRewarded = true;
        _rewarded(new Reward("sponsor", 1));
    }

    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _closed();
    }
}
