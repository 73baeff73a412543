/*
 * Runs the consent script against the scripted network's consent service and checks the status,
 * the number of form loads and shows, and the saved answer. Start adds the script and lets it
 * begin, and the tests then advance a second so that the reply and the form can arrive. A second
 * fixture on the same data folder plays the next launch.
 */
using Skyramp.Game.Ads;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Tests.Ads;

/// <summary>The consent form: shown only while consent is required, its answer kept on disk.</summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Runs a single frame so the script can start; waiting for the service's reply is left to the
    /// caller.
    /// </summary>
    private static GDPRScript Start(AdsFixture f)
    {
        var script = f.Engine.CreateObject("GDPR").AddComponent<GDPRScript>();
        f.Engine.Frames(1);
        return script;
    }

    /// <summary>
    /// The cast gives access to the form counters and the stored choice that the tests read.
    /// </summary>
    private static ConsentService Service(AdsFixture f) => (ConsentService)f.Services.Primary.Consent;

    [Fact]
    public void Not_required_shows_no_form_and_loads_none()
    {
        using var f = new AdsFixture(consentEea: false);
        // The object is inactive, so the script does not send its own request; the test sends one
        // with default parameters and passes the script's callback.
        var script = f.Engine.CreateObject("GDPR", active: false).AddComponent<GDPRScript>();
        // The game asks with the European debug geography; outside it the service says not required.
        Service(f).Update(new ConsentRequestParameters(), script.OnConsentInfoUpdated);
        f.Seconds(1);
        Assert.Equal(ConsentStatus.NotRequired, Service(f).ConsentStatus);
        Assert.Equal(0, Service(f).FormLoads);
        Assert.False(f.FullScreenOpen);
    }

    [Fact]
    public void A_required_form_is_shown_and_after_agreeing_one_more_load_follows_and_no_second_form()
    {
        // Both fixtures below use this folder, which is how the answer passes from one launch to
        // the next.
        var dir = Directory.CreateTempSubdirectory("skyramp-consent-").FullName;
        try
        {
            using (var f = new AdsFixture(dataDir: dir))
            {
                var script = Start(f);
                f.Seconds(1);
                Assert.True(f.FullScreenOpen);
                Assert.NotNull(f.Find("ConsentManage"));
                f.Tap("ConsentAgree");
                f.Seconds(1);
                Assert.False(f.FullScreenOpen);
                Assert.Equal(ConsentStatus.Obtained, Service(f).ConsentStatus);
                // The first load shows the form. The answer triggers a second load, which finds
                // consent obtained and shows nothing, hence two loads and one show.
                Assert.Equal((2, 1), (Service(f).FormLoads, Service(f).FormShows));
                Assert.NotNull(script.ConsentForm);
            }
            Assert.Contains("\"personalisedAds\": true", File.ReadAllText(Path.Combine(dir, ConsentService.FileName)));

            using (var again = new AdsFixture(dataDir: dir)) // the next launch: the answer is kept
            {
                Start(again);
                again.Seconds(1);
                Assert.Equal(ConsentStatus.Obtained, Service(again).ConsentStatus);
                Assert.False(again.FullScreenOpen);
                // A kept answer still costs one load, but the form is not shown.
                Assert.Equal((1, 0), (Service(again).FormLoads, Service(again).FormShows));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Managing_the_choices_keeps_personalised_ads_off_unless_switched_on()
    {
        using var f = new AdsFixture();
        Start(f);
        f.Seconds(1);
        f.Tap("ConsentManage");
        f.Tap("ConsentConfirm");
        // Confirming without switching anything on is a full answer: personalised ads are off and
        // the status is still Obtained.
        Assert.Equal(false, Service(f).Personalised);
        Assert.Equal(ConsentStatus.Obtained, Service(f).ConsentStatus);
    }

    [Fact]
    public void An_update_error_logs_one_error_line_and_loads_no_form()
    {
        using var f = new AdsFixture();
        // The network is cut before the script starts, so its very first update fails.
        f.Engine.Platform.ReachabilityProbe = () => false;
        Start(f);
        f.Seconds(1);
        Assert.Single(f.Engine.Log.Captured, l => l.Level == Skyramp.Engine.LogLevel.Error);
        Assert.Equal(0, Service(f).FormLoads);
    }
}
