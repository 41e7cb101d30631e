/*
 * Drives a headless Chromium through the admin console as an operator would, and after each change
 * asks the service over HTTP whether the game sees it. One test carries the whole story on one
 * service: a refused key, a sign-in, a house ad added with its picture, then a player found and
 * hidden. The steps depend on each other, since the browser stays signed in and each page is
 * reached by a link on the one before. Waits poll for the next page's heading or note before
 * anything is read from it.
 */
using System.Text.Json;
using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Ostravel.Services.Pictures;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Admin;

[Trait("Kind", "browser")]
public sealed class AdminConsoleBrowserTests
{
    /// <summary>
    /// SkippableFact lets a run be reported as skipped instead of failed.
    /// </summary>
    [SkippableFact]
    public async Task An_operator_signs_in_adds_a_house_ad_with_a_picture_and_hides_a_player_and_the_wire_follows()
    {
        using var chromium = HeadlessChromium.Start();
        await using var service = await TestService.StartAsync(AdminClient.Settings());
        await service.RegisterAsync("vintarosk", "40213", "Budi", 120);
        await service.RegisterAsync("vintarosk", "66666", "Cheater", 99999);
        // The only /index.php request in this test; the overview must later show exactly 1 in
        // seen-5m.
        await service.GetAsync("/index.php?property=track-1");
        var picturePath = Path.Combine(service.Folder, "new-ad.png");
        var picture = SeedPictures.StormSea();
        await File.WriteAllBytesAsync(picturePath, picture);
        var browser = chromium.Driver;
        // Until polls for up to 20 seconds and by itself ignores an element that is not there yet,
        // so the lambdas below can look for elements of a page still loading.
        var wait = new WebDriverWait(browser, TimeSpan.FromSeconds(20));
        // A wait may read an element of the page being left just as the next one replaces it.
        wait.IgnoreExceptionTypes(typeof(StaleElementReferenceException));

        // The console sends a stranger to the sign-in page; a wrong key is refused there.
        browser.Navigate().GoToUrl(service.Host.BaseUrl + "/admin/ads");
        Assert.EndsWith("/admin/sign-in", browser.Url);
        browser.FindElement(By.Id("key")).SendKeys("not the key");
        browser.FindElement(By.Id("sign-in")).Click();
        Assert.Contains("not the admin key", wait.Until(b => b.FindElement(By.CssSelector("p.error"))).Text);
        browser.FindElement(By.Id("key")).SendKeys(AdminClient.Key);
        browser.FindElement(By.Id("sign-in")).Click();
        // The heading is compared by its text because a click may return before the new page is in
        // place; reading seen-5m without this wait could hit the sign-in page.
        wait.Until(b => b.FindElement(By.TagName("h1")).Text == "Overview");
        Assert.Equal("1", browser.FindElement(By.Id("seen-5m")).Text);
        Assert.NotEmpty(browser.FindElements(By.CssSelector("#pings-chart rect")));
        chromium.Keep("overview");

        // A house ad with its picture, added through the form.
        browser.FindElement(By.LinkText("House ads")).Click();
        wait.Until(b => b.FindElement(By.TagName("h1")).Text == "House ads");
        browser.FindElement(By.Id("new-tag")).SendKeys("yalvo");
        browser.FindElement(By.Id("new-link")).SendKeys("https://example.com/from-the-console");
        // Typing into a file input sets its file, which needs the full path of a file that already
        // exists; hence the write to the service's folder above.
        browser.FindElement(By.Id("new-picture")).SendKeys(picturePath);
        wait.Until(b => b.FindElement(By.Id("new-preview")).GetAttribute("class")!.Contains("shown"));
        browser.FindElement(By.Id("add-ad-submit")).Click();
        Assert.Equal("House ad added.", wait.Until(b => b.FindElement(By.CssSelector("p.note"))).Text);
        chromium.Keep("house-ads");

        // A feed entry is link#picture address#id. The new ad is expected last under its tag, and
        // its id then finds the ad's row in the console page that is still open.
        var feed = JsonDocument.Parse((await service.PostAsync("/treskel/treskeladovrin.php", "tag=yalvo")).Text);
        var entry = feed.RootElement.GetProperty("adsdata").EnumerateArray().Select(e => e.GetString()!).Last();
        var fields = entry.Split('#');
        Assert.Equal("https://example.com/from-the-console", fields[0]);
        // The served picture must equal the uploaded file byte for byte, so re-encoding it on the
        // way in or out would fail here.
        Assert.Equal(picture, await service.Http.GetByteArrayAsync(fields[1]));
        var shown = browser.FindElement(By.CssSelector($"#ad-{fields[2]} img.thumb"));
        // A broken image also counts as complete, but its natural width is 0; both conditions
        // together prove that the browser decoded the thumbnail.
        Assert.True((bool)((IJavaScriptExecutor)browser).ExecuteScript("return arguments[0].complete && arguments[0].naturalWidth > 0", shown)!);

        // The cheater found by nickname and hidden: the game's list no longer has them.
        Assert.Equal(",Cheater,99999,66666@,Budi,120,40213", await service.ListAsync("vintarosk"));
        browser.FindElement(By.LinkText("Leaderboards")).Click();
        // The lower-case "cheat" has to find "Cheater", so the search must ignore case and accept
        // part of a nickname.
        browser.FindElement(By.Id("search")).SendKeys("cheat" + Keys.Enter);
        wait.Until(b => b.FindElement(By.TagName("h1")).Text == "Find a player");
        // The path starts from the row whose cell is exactly 66666, so the button pressed cannot
        // be that of another player.
        browser.FindElement(By.XPath("//table[@id='rows']//tr[td[text()='66666']]//button[text()='Hide']")).Click();
        Assert.Equal("Player hidden: no reply lists them now.", wait.Until(b => b.FindElement(By.CssSelector("p.note"))).Text);
        Assert.Equal("hidden", browser.FindElement(By.XPath("//table[@id='rows']//tr[td[text()='66666']]/td[1]")).Text);
        chromium.Keep("search");
        browser.FindElement(By.LinkText("vintarosk")).Click();
        wait.Until(b => b.FindElement(By.TagName("h1")).Text == "Board vintarosk");
        // The console still lists the hidden player, marked "hidden" where the rank would be, and
        // Budi moves up to 1 although 99999 beats 120.
        Assert.Equal(["hidden", "1"], browser.FindElements(By.CssSelector("#rows tr td:first-child")).Select(td => td.Text));
        chromium.Keep("board");

        Assert.Equal(",Budi,120,40213", await service.ListAsync("vintarosk"));
        Assert.DoesNotContain("66666", (await service.GetAsync("/api/boards/vintarosk/top")).Text);
    }
}
