/*
 * Passes the star choice between calls through the save store: EnableStars writes it, and
 * RatePrompt(false) reads it back to choose between the market page and SendEmail. EnableStars
 * therefore has to run before the prompt is submitted.
 */
using System.Globalization;
using System.Net;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Flow;

// The rating prompt: stars, the market page for a good rating, a feedback mail otherwise.
public sealed partial class PlayManager
{
    public const string FeedbackSubjectFormat = "User Feedback - {0} Stars";

    public void RatePrompt(bool active)
    {
        var links = GameLinks.Current;
        Log.Info(links.DeveloperPage);
        var stars = RateUsPanel?.GetComponent<RateUs>();
        if (active)
        {
            RateUsPanel!.SetActive(true);
            stars?.ShowStars(0);
            return;
        }
        // A rating of 0 or less returns here, leaving the panel up and RatingDone unset; 1 to 3
        // leads to the mail, 4 and up to the market page.
        var rating = Prefs.GetInt(SaveKeys.RateStar);
        if (rating <= 0) return;
        if (rating >= 4)
        {
            Log.Info("Entered");
            Runtime.Links.Open(links.MarketPage);
        }
        else SendEmail();
        RateUsPanel!.SetActive(false);
        Prefs.SetInt(SaveKeys.RatingDone, 1);
    }

    public void EnableStars(int starnum)
    {
        RateUsPanel?.GetComponent<RateUs>()?.ShowStars(starnum);
        Prefs.SetInt(SaveKeys.RateStar, starnum);
    }

    public void SendEmail()
    {
        // With 3 stored, the subject is "User Feedback - 3 Stars", escaped below to
        // "User%20Feedback%20-%203%20Stars" so the spaces survive in the mailto query.
        subjectMsg = string.Format(CultureInfo.InvariantCulture, FeedbackSubjectFormat, Prefs.GetInt(SaveKeys.RateStar).ToString(CultureInfo.InvariantCulture));
        subject = MyEscapeURL(subjectMsg);
        body = MyEscapeURL("");
        Runtime.Links.Open("mailto:" + email + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>Form-encodes the text, then sends spaces as %20 (mail programs show a '+' literally).</summary>
    public string MyEscapeURL(string URL) => (WebUtility.UrlEncode(URL) ?? "").Replace("+", "%20");
}
