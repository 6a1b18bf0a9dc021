using System.Numerics;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Services;

/// <summary>One look of the sea surface.</summary>
public sealed record SeaLook(string Name, Color DeepColor, Color ShallowColor, Color FoamColor, float Dirt, Color DirtColor, float WaveHeight, float Sparkle)
{
    public void ApplyTo(WaterSurface water)
    {
        water.DeepColor = DeepColor;
        water.ShallowColor = ShallowColor;
        water.FoamColor = FoamColor;
        water.Dirt = Dirt;
        water.DirtColor = DirtColor;
        water.WaveHeight = WaveHeight;
        water.Sparkle = Sparkle;
    }
}

/// <summary>One look of the sky: its gradient, the ambient light, and the sun or the moon with stars.</summary>
public sealed record SkyLook(string Name, Color SkyTop, Color SkyHorizon, Color Ambient, bool Stars, Color SunColor, Vector2? SunViewport, bool Moon)
{
    public void ApplyTo(RenderSettings sky)
    {
        sky.SkyTop = SkyTop;
        sky.SkyHorizon = SkyHorizon;
        sky.Ambient = Ambient;
        sky.Stars = Stars;
        sky.SunColor = SunColor;
        sky.SunViewport = SunViewport;
        sky.Moon = Moon;
    }
}

/// <summary>
/// Day or night by the local clock, and a sea that gets cleaner in five steps as the day's
/// trash grows. Applied at start, again as soon as today's amount has come from the server (the
/// sea may start before it), and then once a minute, so the sky turns while the game runs.
/// </summary>
public sealed class OceanColor : Component
{
    // The run's player record.
    [Resolved] private UserInfo player = null!;

    public const float Interval = 60f;
    public const float DayLight = 1.02f;
    public const float NightLight = 0f;

    /// <summary>Index 0 cleanest … 4 dirtiest.</summary>
    [Needs] public SeaLook[] DayMaterials = OceanLooks.Day;
    [Needs] public SeaLook[] NightMaterials = OceanLooks.Night;
    // The scene's look unless the scene gives another.
    public RenderSettings? DayAndNight;
    public SkyLook DayMaterial = OceanLooks.DaySky;
    public SkyLook NightMaterial = OceanLooks.NightSky;
    [Needs] public Light Light = null!;
    // Found by the component itself unless the scene gives one.
    public WaterSurface? WaterSurface;
    public float Elapsed;

    protected override void Start()
    {
        WaterSurface ??= GetComponent<WaterSurface>();
        DayAndNight ??= Runtime.Current.Render;
        SetTimeOceanColor();
        player.TodayAmountArrived += SetTimeOceanColor;
        listening = true;
    }

    private bool listening;

    protected override void OnDestroy()
    {
        if (listening && Runtime.IsRunning) player.TodayAmountArrived -= SetTimeOceanColor;
    }

    protected override void Update()
    {
        Elapsed += Time.DeltaTime;
        if (Elapsed < Interval) return;
        SetTimeOceanColor();
        Elapsed = 0;
    }

    /// <summary>The look index for the day's amount: 4 below 500 … 0 from 2000; none for a negative amount.</summary>
    public static int LookIndex(int amount) => amount switch
    {
        < 0 => -1,
        < 500 => 4,
        < 1000 => 3,
        < 1500 => 2,
        < 2000 => 1,
        _ => 0,
    };

    public static bool IsNight(int hour) => hour >= 19 || hour <= 6;

    public void SetTimeOceanColor()
    {
        var amount = player.CurrentAmount;
        var hour = Clock.Now.Hour;
        var k = LookIndex(amount);
        var night = IsNight(hour);
        var sky = night ? NightMaterial : DayMaterial;
        if (DayAndNight != null) sky.ApplyTo(DayAndNight);
        if (Light != null) Light.Intensity = night ? NightLight : DayLight;
        if (k < 0 || WaterSurface == null) return;
        var looks = night ? NightMaterials : DayMaterials;
        if (k < looks.Length) looks[k].ApplyTo(WaterSurface);
    }
}

/// <summary>The scene's ten sea looks and two skies.</summary>
public static class OceanLooks
{
    public static readonly SkyLook DaySky = new("day", Color.Hex("#3C9BE0"), Color.Hex("#CDEEFF"), new Color(0.55f, 0.6f, 0.68f), false,
        Color.Hex("#FFF4D6"), new Vector2(0.8f, 0.95f), false);

    public static readonly SkyLook NightSky = new("night", Color.Hex("#071232"), Color.Hex("#2B3F75"), new Color(0.78f, 0.86f, 1.15f), true,
        Color.Hex("#DCE6FF"), new Vector2(0.78f, 0.93f), true);

    // From clear blue (0) to murky green-brown with floating scum (4).
    public static readonly SeaLook[] Day =
    {
        new("day_0", Color.Hex("#0E5E8C"), Color.Hex("#2FB6D0"), Color.Hex("#E8FBFF"), 0f, Color.Hex("#5E6B3A"), 0.12f, 1f),
        new("day_1", Color.Hex("#1A6388"), Color.Hex("#3FAEB8"), Color.Hex("#E4F6F4"), 0.18f, Color.Hex("#61703D"), 0.12f, 0.85f),
        new("day_2", Color.Hex("#29627A"), Color.Hex("#559F98"), Color.Hex("#DDEBDF"), 0.38f, Color.Hex("#65703C"), 0.11f, 0.65f),
        new("day_3", Color.Hex("#385C62"), Color.Hex("#6C8E74"), Color.Hex("#D2D9C2"), 0.6f, Color.Hex("#676A38"), 0.1f, 0.45f),
        new("day_4", Color.Hex("#434F45"), Color.Hex("#7A7C55"), Color.Hex("#C9C7A6"), 0.85f, Color.Hex("#5F5A30"), 0.09f, 0.3f),
    };

    public static readonly SeaLook[] Night =
    {
        new("night_0", Color.Hex("#1D5FA0"), Color.Hex("#45A6D8"), Color.Hex("#D8ECFF"), 0f, Color.Hex("#4A5632"), 0.1f, 0.8f),
        new("night_1", Color.Hex("#215A8E"), Color.Hex("#4C9CC0"), Color.Hex("#D0E4F0"), 0.18f, Color.Hex("#4E5A34"), 0.1f, 0.68f),
        new("night_2", Color.Hex("#285670"), Color.Hex("#588E98"), Color.Hex("#C6D6D6"), 0.38f, Color.Hex("#525A34"), 0.095f, 0.55f),
        new("night_3", Color.Hex("#2F4E56"), Color.Hex("#62806E"), Color.Hex("#BCC4B0"), 0.6f, Color.Hex("#565632"), 0.09f, 0.42f),
        new("night_4", Color.Hex("#34463E"), Color.Hex("#6C7050"), Color.Hex("#B2AE92"), 0.85f, Color.Hex("#55502C"), 0.085f, 0.3f),
    };
}
