namespace Sharks.Ads.Model;

/// <summary>The app's record in the games catalogue; its <see cref="Status"/> says whether banners and interstitials may run.</summary>
public class Game
{
    /// <summary>Catalogue id of the record.</summary>
    public int GameID { get; set; }

    /// <summary>Display name of the app in the catalogue.</summary>
    public string? GameName { get; set; }

    /// <summary>The app's store package id.</summary>
    public string? PackageName { get; set; }

    /// <summary>1: ads are allowed for this app; any other value: not allowed.</summary>
    public int Status { get; set; }
}
