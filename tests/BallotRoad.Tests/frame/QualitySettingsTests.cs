/*
 * Checks how a quality level is chosen, stored and applied, by building QualitySettingsForGame in
 * a TestWorld and reading back the prefs and the runtime's current level. Start loads a scene
 * holding just that behaviour, and its callers look at the outcome straight after loading, with no
 * frame run. Two tests go other ways: through the static PrepareWindow, before any scene exists,
 * and through QualityMenuRow, which changes the level while the game runs. Stored quality numbers
 * count from 1 (Low) to 3 (High), whereas GetQualityIndex and the row's Choose count from 0.
 */
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests.Frame;

public class QualitySettingsTests
{
    /// <summary>
    /// The lambda runs inside Load, so q is set by the time Load returns; the non-null return rests
    /// on that.
    /// </summary>
    static QualitySettingsForGame Start(TestWorld w)
    {
        QualitySettingsForGame? q = null;
        w.Load(s => q = s.CreateObject("q").AddBehaviour<QualitySettingsForGame>());
        return q!;
    }

    /// <summary>
    /// The last two rows sit on either side of a limit: 3299 MB still gives 2 without fog, 3300 MB
    /// gives 3 with it.
    /// </summary>
    [Theory]
    [InlineData(2048, 1, "Low", false)]
    [InlineData(2100, 2, "Medium", false)]
    [InlineData(3299, 2, "Medium", false)]
    [InlineData(3300, 3, "High", true)]
    public void The_first_start_chooses_by_memory(int mb, int quality, string level, bool fog)
    {
        using var w = new TestWorld(device: new DeviceInfo(mb, "d", PlatformKind.Headless));
        Start(w);
        Assert.Equal(quality, w.Runtime.Prefs.GetInt("Game_Quality"));
        Assert.Equal(quality, w.Runtime.Prefs.GetInt("Quality_MaxOptions"));
        Assert.Equal(level, w.Runtime.Quality.Current.Name);
        // The flag is static and outlives the world, so a value left by an earlier row would show
        // up here if Start did not set it again.
        Assert.Equal(fog, QualitySettingsForGame.isFogEnable);
    }

    [Fact]
    public void A_stored_choice_is_applied_again_without_asking_the_memory()
    {
        // 1024 MB is far below the 3300 that earns High, so High can come only from the stored 3.
        var device = new DeviceInfo(1024, "d", PlatformKind.Headless);
        using var w = new TestWorld(device: device);
        w.Runtime.Prefs.SetInt("Game_Quality", 3);
        var q = Start(w);
        Assert.Equal(0, device.MemoryQueries);
        Assert.False(w.Runtime.Prefs.HasKey("Quality_MaxOptions"));
        Assert.Equal("High", w.Runtime.Quality.Current.Name);

        // Choosing the level that is already stored must cost no write; the change to 1 afterwards
        // must be stored and applied.
        int writes = w.Runtime.Prefs.WriteCount;
        q.SetQualityValue(3);
        Assert.Equal(writes, w.Runtime.Prefs.WriteCount);
        q.SetQualityValue(1);
        Assert.Equal(1, w.Runtime.Prefs.GetInt("Game_Quality"));
        Assert.Equal("Low", w.Runtime.Quality.Current.Name);
    }

    /// <summary>
    /// Labels change between 4099 and 4100 MB and between 6299 and 6300 MB, so a reading of 4100
    /// already counts as 6GB.
    /// </summary>
    [Theory]
    [InlineData(4099, "4GB")]
    [InlineData(4100, "6GB")]
    [InlineData(6299, "6GB")]
    [InlineData(6300, "Above 6GB")]
    [InlineData(1099, "1GB")]
    public void Memory_labels(int mb, string label)
    {
        using var w = new TestWorld(device: new DeviceInfo(mb, "d", PlatformKind.Headless));
        Assert.Equal(label, Start(w).getRAMSize());
    }

    [Fact]
    public void A_level_name_that_is_missing_falls_back_to_index_two()
    {
        using var w = new TestWorld();
        var q = Start(w);
        Assert.Equal(1, q.GetQualityIndex("mEdIuM"));
        Assert.Equal(2, q.GetQualityIndex("Ultra"));
    }

    [Theory]
    [InlineData("", 0, 3300, "High", true)]                                   // first start: the memory's choice, on a card
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0, 3300, "High", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 3, 1024, "High", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 2, 8000, "Medium", false)]  // only High multisamples
    [InlineData("Google SwiftShader", 1, 8000, "Low", false)]
    public void The_window_is_prepared_from_the_last_start_without_storing_anything(string renderer, int stored, int mb, string level, bool multisampling)
    {
        var device = new DeviceInfo(mb, "d", PlatformKind.Headless);
        using var w = new TestWorld(device: device);
        // An empty renderer or a stored 0 in a row leaves the key absent, as on a first start.
        if (renderer.Length > 0) w.Runtime.Prefs.SetString(QualitySettingsForGame.RendererKey, renderer);
        if (stored != 0) w.Runtime.Prefs.SetInt("Game_Quality", stored);
        int writes = w.Runtime.Prefs.WriteCount;
        QualitySettingsForGame.PrepareWindow(w.Runtime);
        Assert.Equal(level, w.Runtime.Quality.Current.Name);
        // Multisampling needs both High and a remembered renderer that is not a software one: the
        // llvmpipe row reaches High and still gets none.
        Assert.Equal(multisampling, w.Runtime.Quality.Current.Multisampling);
        Assert.Equal(writes, w.Runtime.Prefs.WriteCount);
        Assert.Equal(0, device.MemoryQueries);

        // Of these three calls only the first writes: a repeated name and a null leave the prefs
        // untouched.
        QualitySettingsForGame.RememberRenderer(w.Runtime, "llvmpipe");
        QualitySettingsForGame.RememberRenderer(w.Runtime, "llvmpipe");
        QualitySettingsForGame.RememberRenderer(w.Runtime, null);
        Assert.Equal(writes + 1, w.Runtime.Prefs.WriteCount);
        Assert.Equal("llvmpipe", w.Runtime.Prefs.GetString(QualitySettingsForGame.RendererKey));
    }

    [Fact]
    public void The_menu_row_applies_a_choice_at_once_and_says_when_the_window_must_reopen()
    {
        using var w = new TestWorld(device: new DeviceInfo(8000, "d", PlatformKind.Headless));
        // Stands for a window opened without multisampling, so High cannot take full effect until
        // the next start and the row's note must say so.
        w.Runtime.Quality.WindowMultisampling = false;
        QualityMenuRow? row = null;
        w.Load(s => row = QualityMenuRow.Build(s.CreateObject("panel").Transform, 0));
        w.Frames(1);
        Assert.Equal("High", w.Runtime.Quality.Current.Name);
        Assert.Equal("SMOOTHER EDGES AT NEXT START", row!.note!.Text);

        row.Choose(0);
        Assert.Equal(1, w.Runtime.Prefs.GetInt("Game_Quality"));
        Assert.Equal("Low", w.Runtime.Quality.Current.Name);
        Assert.False(QualitySettingsForGame.isFogEnable);
        Assert.Equal("", row.note.Text);
        Assert.NotEqual(row.choices[0]!.Color, row.choices[2]!.Color);

        // Software rasterisers never multisample: nothing waits for a restart.
        w.Runtime.Quality.SetProfile(RendererProfile.Software);
        row.Choose(2);
        Assert.Equal("High", w.Runtime.Quality.Current.Name);
        Assert.Equal("", row.note.Text);
    }
}
