/*
 * Checks what JarLoader answers on a desktop: fixed fallbacks, values taken from the headless
 * platform, an on-screen toast, and error lines in the analytics log for calls that cannot be
 * served. ServicesManager and a few frames come first so that those errors have a log to reach.
 */
using System.Text.Json;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Scene;
using Bluelight.Game.Services;

namespace Bluelight.Game.Tests.Services;

public sealed class JarLoaderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bluelight-jar-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// The duration loses its fraction towards zero, so -3.7 gives -3. Strength is multiplied by
    /// 255, rounded and held within 1 to 255: 0.5 gives 127.5 and so 128, while 0.001 and -1 both
    /// end at 1.
    /// </summary>
    [Theory]
    [InlineData(250.9f, 0.001f, 250L, 1)]
    [InlineData(99.99f, 2f, 99L, 255)]
    [InlineData(40f, 0.5f, 40L, 128)]
    [InlineData(-3.7f, -1f, -3L, 1)]
    public void VibrationArgumentsAreWholeMillisecondsAndAnAmplitudeOf1To255(float ms, float strength, long wantMs, int wantAmplitude)
    {
        Assert.Equal((wantMs, wantAmplitude), JarLoader.VibrationArguments(ms, strength));
    }

    [Fact]
    public void DesktopStandInsAnswerAndTheRestFallBack()
    {
        var scene = new Scene(0, null, new HeadlessPlatform { PersistentDataPath = _folder, ScreenDpi = 109.6f, SystemMemoryMb = 16000 });
        GameObject services = scene.CreateObject("Services");
        services.AddComponent<ServicesManager>();
        ToastPresenter toast = services.AddComponent<ToastPresenter>();
        scene.FlushPending();
        for (int i = 0; i < 3; i++)
        {
            scene.Frame(1f / 60f);
        }

        // Made on first use, once.
        Assert.Equal(JarLoader.RunIdFallback, JarLoader.AppRunId());
        Assert.NotNull(scene.Find("JarLoaderObj"));
        Assert.Equal("Unknown", JarLoader.GetSelfPackageName());
        Assert.Equal(string.Empty, JarLoader.GetPackageList("com."));
        Assert.Equal(-1L, JarLoader.GetAppInstallTimestamp());
        // Density is the platform's 109.6 rounded to a whole number, whereas GetXDPI passes it on
        // unrounded.
        Assert.Equal(110, JarLoader.GetDensity());
        Assert.Equal(109.6f, JarLoader.GetXDPI());
        // 16000 MB times 1000, not 1024.
        Assert.Equal(16_000_000L, JarLoader.GetTotalMemory());
        Assert.True(JarLoader.GetUsedMemory() > 0);

        JarLoader.DisplayToastMessage("Ticket issued!");
        Assert.True(toast.IsVisible);
        Assert.Equal("Ticket issued!", toast.Text);
        // With game time stopped, the toast can only disappear if it counts real time. The loop
        // runs 302 frames, just over five seconds.
        scene.Time.TimeScale = 0f;
        for (int i = 0; i < 60 * 5 + 2; i++)
        {
            scene.Frame(1f / 60f);
        }

        Assert.False(toast.IsVisible);

        JarLoader.DoHapticFeedback(1);
        JarLoader.DoVibration(100f, 1f);
        scene.Frame(1f / 60f);
        // The install timestamp error comes from the earlier call that returned -1, and the
        // vibration error from DoVibration.
        string[] errors = File.ReadAllLines(Path.Combine(_folder, AnalyticsLog.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "error")
            .Select(e => e.GetProperty("params").GetProperty("message").GetString()!)
            .ToArray();
        // A desktop has no haptics: a pulse is not an error.
        Assert.Equal(["Install timestamp failure", "Vibration error"], errors);

        JarLoader second = scene.CreateObject("AnotherJarLoader").AddComponent<JarLoader>();
        scene.FlushPending();
        // A JarLoader already exists from the first static call, so a later one removes itself.
        Assert.True(second.IsDestroyed);
    }
}
