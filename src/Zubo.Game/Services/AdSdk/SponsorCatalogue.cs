using Zubo.Engine;

namespace Zubo.Game.Services.AdSdk;

/// <summary>One house sponsor card: who it is from, what it says, how long it counts down and its content rating.</summary>
[AuthoredRecord]
public sealed class SponsorCard
{
    public string id = "";
    public string sponsor = "";
    public string message = "";

    /// <summary>Seconds the card counts down before it rewards.</summary>
    public float seconds = 5f;

    /// <summary>"G", "PG", "T" or "MA"; a card above the app's maximum rating is not served.</summary>
    public string rating = "G";
}

/// <summary>The house ads' inventory: the cards served in turn.</summary>
public sealed class SponsorCatalogue : Asset
{
    public SponsorCard[] cards = Array.Empty<SponsorCard>();
}
