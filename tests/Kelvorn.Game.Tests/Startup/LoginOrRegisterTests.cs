/*
 * Runs the login dialogue against a backend started by the fixture, playing the user through the
 * notice window: reading its texts, submitting names and pressing its buttons. Login leads either
 * to success, to the registration notice when the account has no name, or to a failure notice with
 * a retry. Backend replies and timed waits need the host to be stepped, so the tests step until a
 * notice or counter changes. The success and failure counters show how often the caller is told.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core.Startup;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The login dialogue against the real backend: first login, nickname registration and its refusals, retries.</summary>
public sealed class LoginOrRegisterTests
{
    private static StartupNotices Notices => StartupNotices.Instance!;

    [Fact]
    public void AFirstLoginAsksForANameTwoSecondsAfterTheNoticeOpensAndRegistersIt()
    {
        using var f = new StartupFixture();
        // Another account takes this name first, so that the refusal for a name in use can be
        // provoked below.
        f.RegisterAccount("other-install", "taken1");
        int succeeded = 0, failed = 0;
        // A fresh random id makes sure the backend has no account for it.
        string id = "install-" + Guid.NewGuid().ToString("N");
        LoginOrRegister.Instance!.Login(id, () => succeeded++, () => failed++);

        Assert.True(f.StepUntil(() => StartupNotices.Instance is { IsOpen: true }));
        Assert.Equal(("Register", "No name yet (choose one)"), (Notices.Title, Notices.Message));
        Assert.False(Notices.HasCloseButton);
        double opened = f.Host.Time.TimeSinceStart;
        Assert.True(f.StepUntil(() => Notices.HasInput));
        // The wait is two seconds of host time, measured from the notice opening; the margin
        // allows for whole frames.
        Assert.InRange(f.Host.Time.TimeSinceStart - opened, 1.98, 2.04);
        Assert.Equal(("Register", "Pick a name", "Name", 3, 12), (Notices.Title, Notices.Message, Notices.InputTitle, Notices.InputMin, Notices.InputMax));

        // Each refusal shows its message; closing it asks again.
        foreach (var (name, message) in new[]
                 {
                     ("ab!", "Não é permitido caracteres especiais"),
                     ("", "O nome é obrigatório"),
                     ("taken1", "O nome já está me uso"),
                     ("ab", "O número minimo de caracteres não foi atingido"),
                 })
        {
            // The names each break one rule: "ab!" is long enough at 3 characters but has a
            // special one, and "ab" is one short of the minimum. The field does not block a short
            // name; the refusal comes after the waiting message.
            Notices.SubmitInput(name);
            Assert.Equal(("Register", "Estamos registrando sua conta, aguarde"), (Notices.Title, Notices.Message));
            Assert.True(f.StepUntil(() => Notices.Message != "Estamos registrando sua conta, aguarde"), name);
            Assert.Equal(message, Notices.Message);
            Assert.True(Notices.HasCloseButton);
            Notices.PressClose();
            // The input is back as soon as the refusal is closed, without stepping the host, so
            // the two-second wait is not repeated.
            Assert.True(Notices.HasInput);
        }
        Assert.Equal(0, succeeded);

        // The field stops typing at 12 characters, so a longer name is sent cut.
        Notices.SubmitInput("newplayer_1234");
        Assert.True(f.StepUntil(() => succeeded > 0));
        // Runs on a little longer so that a second success or a late failure would be counted.
        f.StepSeconds(0.2f);
        Assert.Equal((1, 0), (succeeded, failed));
        Assert.False(Notices.IsOpen);
        Assert.Equal("newplayer_12", DBAuth.Instance!.User!.nickname);
        var profile = f.Holder.GetComponent<UserProfile>()!;
        Assert.Equal("newplayer_12", profile.Nickname);
        Assert.StartsWith("Bearer ", profile.SessionToken);
        // The session token is stored with its "Bearer " prefix, and the profile and the
        // connection must hold the same text.
        Assert.Equal(profile.SessionToken, f.Conx.authorizationKey);
        Assert.NotEmpty(KelvornController.Instance!.Inventory.Coins);
    }

    [Fact]
    public void AFailedLoginTellsTheCallerAndOffersARetryThatCanSucceed()
    {
        using var f = new StartupFixture();
        f.RegisterAccount("known-install", "known1");
        string realUrl = f.BaseUrl;
        f.BaseUrl = "http://127.0.0.1:1/api/"; // nothing listens there
        int succeeded = 0, failed = 0;
        LoginOrRegister.Instance!.Login("known-install", () => succeeded++, () => failed++);
        Assert.True(f.StepUntil(() => failed > 0));
        f.StepSeconds(0.1f);
        // A failure is reported to the caller while the notice with the retry stays open, so the
        // caller may still hear of a success later.
        Assert.Equal((0, 1), (succeeded, failed));
        Assert.Equal("Login", Notices.Title);
        // 0 stands where an HTTP status would be, because no server answered; compare 403 in the
        // temporary login.
        Assert.Contains("(0)", Notices.Message);
        Assert.Equal(new[] { LoginOrRegister.RetryButton }, Notices.Buttons);

        // Restoring the address after the failure is enough, which means the retry uses the
        // current address. It also keeps the original callbacks, so the counts end at one success
        // and one failure.
        f.BaseUrl = realUrl;
        Assert.True(Notices.PressButton(LoginOrRegister.RetryButton));
        Assert.True(f.StepUntil(() => succeeded > 0));
        f.StepSeconds(0.1f);
        Assert.Equal((1, 1), (succeeded, failed));
        Assert.Equal("known1", DBAuth.Instance!.User!.nickname);
    }

    /// <summary>
    /// Both servers receive the same prefixed token. One not in development mode answers 403 and
    /// the dialogue offers the retry; a development one carries on to the registration.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTemporaryLoginSendsThePrefixedTextAndOnlyADevelopmentServerTakesIt(bool developmentServer)
    {
        using var f = new StartupFixture(developmentServer);
        int succeeded = 0;
        LoginOrRegister.Instance!.TemporaryLoggin(() => succeeded++);
        Assert.Equal(("Login", "Senha temporaria", true), (Notices.Title, Notices.InputTitle, Notices.HasCloseButton));
        Notices.SubmitInput("tester7");
        Assert.Equal(LoginOrRegister.TemporaryTokenPrefix + "tester7", LoginOrRegister.Instance.tempToken);
        Assert.Equal("Baixando as informações do servidor, aguarde", Notices.Message);
        if (!developmentServer)
        {
            Assert.True(f.StepUntil(() => Notices.Buttons.Contains(LoginOrRegister.RetryButton)));
            Assert.Contains("(403)", Notices.Message);
            return;
        }
        // A new tester account goes through the registration, with the shorter wait.
        Assert.True(f.StepUntil(() => Notices.Message == "No name yet (choose one)"));
        double shown = f.Host.Time.TimeSinceStart;
        Assert.True(f.StepUntil(() => Notices.HasInput));
        // Here the wait before the name field is one second, against two in the ordinary login.
        Assert.InRange(f.Host.Time.TimeSinceStart - shown, 0.98, 1.04);
        Notices.SubmitInput("tester7");
        Assert.True(f.StepUntil(() => succeeded > 0));
        Assert.Equal("tester7", DBAuth.Instance!.User!.nickname);
    }
}
