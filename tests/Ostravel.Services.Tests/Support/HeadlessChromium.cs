using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Ostravel.Services.Tests.Support;

// Debian's Chromium and its driver, headless, with a fresh profile of its own; the test is skipped
// with one line where they are not installed (.ci/run installs them).
public sealed class HeadlessChromium : IDisposable
{
    private const string Browser = "/usr/bin/chromium";
    private const string DriverPath = "/usr/bin/chromedriver";

    private readonly string _profile;

    private HeadlessChromium(ChromeDriver driver, string profile)
    {
        Driver = driver;
        _profile = profile;
    }

    public IWebDriver Driver { get; }

    public static HeadlessChromium Start()
    {
        Skip.IfNot(File.Exists(Browser) && File.Exists(DriverPath),
            $"browser test skipped: {Browser} or {DriverPath} is missing (apt-get install chromium chromium-driver)");
        // The driver library would otherwise look for a browser and driver of its own on the network.
        Environment.SetEnvironmentVariable("SE_OFFLINE", "true");
        Environment.SetEnvironmentVariable("SE_AVOID_STATS", "true");
        var profile = Path.Combine(Path.GetTempPath(), "ostravel-chromium", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        var options = new ChromeOptions { BinaryLocation = Browser };
        options.AddArguments("--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--window-size=1280,900", "--user-data-dir=" + profile);
        // Chromium refuses to start its sandbox as root; anyone else keeps it.
        if (Environment.UserName == "root") options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        driver.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(5);
        return new HeadlessChromium(driver, profile);
    }

    // Where OSTRAVEL_SCREENSHOTS names a folder, the page as it looks now, for a person to look at.
    public void Keep(string name)
    {
        if (Environment.GetEnvironmentVariable("OSTRAVEL_SCREENSHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        ((ITakesScreenshot)Driver).GetScreenshot().SaveAsFile(Path.Combine(folder, name + ".png"));
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // The browser's last writes may still be settling; a temporary folder is left at worst.
        }
    }
}
