using Zubo.Engine;

namespace Zubo.Game.Services.AdSdk;

/// <summary>
/// The consent service of the house ads: consent is required until the player says yes to the
/// consent question, and that answer is kept in a <see cref="ConsentFile"/>. A kept answer counts
/// from the start (as a cached status); without one the status is Unknown until the first update.
/// Updates and form loads finish on a worker thread, as an SDK's would.
/// </summary>
public sealed class HouseConsentService : IConsentService
{
    public const int NoQuestionView = 1;
    public const int ConsentDeclined = 2;

    private readonly ConsentFile _file;
    private volatile ConsentStatus _status;

    public HouseConsentService(ConsentFile file)
    {
        _file = file;
        _status = file.ReadGranted() ? ConsentStatus.Obtained : ConsentStatus.Unknown;
    }

    public ConsentStatus ConsentStatus => _status;

    public bool CanRequestAds() => _status is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    public void Update(Action<FormError?> onUpdated) => Task.Run(() =>
    {
        _status = _file.ReadGranted() ? ConsentStatus.Obtained : ConsentStatus.Required;
        onUpdated(null);
    });

    /// <summary>The question is part of the game: there is nothing to fetch.</summary>
    public void LoadForm(Action<FormError?> onLoaded) => Task.Run(() => onLoaded(null));

    /// <summary>Asks the consent question through the view in the loaded scenes (main thread only). A "no" is reported as a form error.</summary>
    public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        var view = GameObject.FindObjectOfType<IConsentQuestionView>();
        if (view == null)
        {
            onDismissed(new FormError(NoQuestionView, "There is no consent question to show"));
            return;
        }
        view.Ask(new ConsentQuestion(consent =>
        {
            if (!consent)
            {
                onDismissed(new FormError(ConsentDeclined, "The player did not give consent"));
                return;
            }
            _status = ConsentStatus.Obtained;
            _file.SaveGranted(WallClock.Current.UtcNow);
            onDismissed(null);
        }));
    }
}
