using System.Globalization;
using Pitwall.Engine;

namespace Pitwall.Client.Application;

/// <summary>
/// Chooses and applies the render quality: a device default on the first start, the player's choice afterwards.
/// On a desktop the render scale sizes the canvas's render texture, and anti-aliasing is a window hint that takes
/// effect at the next start.
/// </summary>
public class GraphicsQualityManager
{
    public enum GraphicsQualitySetting
    {
        VeryLow = 0,
        Low = 1,
        Medium = 2,
        High = 3,
        VeryHigh = 4,
        Count = 5,
    }

    public const string QUALITY_SETTING_PREF = "GraphicsQuality";
    public const string DEFAULT_SETTING_PREF = "DefaulyQuality";
    public const string PREF_2DMODE_ENABLED = "2DMode_Enabled";
    public const string DEFAULT_2DMODE_ENABLED = "2DMode_Default";
    private const int NOT_COMPUTED = (int)GraphicsQualitySetting.Count;
    private const int ABSENT = int.MinValue;
    private const string CATEGORY = "Graphics";

    public static readonly int[] maxResolutionSettings = { 1080, 1080, 1920, 1920, 2560 };
    public static readonly float[] scaleResolutionSettings = { 0.7f, 0.7f, 0.9f, 0.9f, 1f };

    /// <summary>Raised with each applied quality.</summary>
    public event Action<GraphicsQualitySetting>? OnQualityChanged;

    private GraphicsQualitySetting m_CurrentQuality = GraphicsQualitySetting.Medium;
    private GraphicsQualitySetting m_DefaultQuality = GraphicsQualitySetting.Medium;
    private bool m_QualityInitialized;
    private bool m_2DMode;
    private bool m_Default2DMode;
    private float m_RenderScale = 1f;
    private int m_EngineQualityLevel = -1;

    private readonly IGraphicsDevice m_Device;

    /// <param name="device">The device facts and the render texture the chosen scale goes to.</param>
    public const string TWO_D_MODE_EVENT = "2DMode";
    private readonly Action<string, object?>? m_SendTelemetry;

    /// <summary>The manager of a device; <paramref name="sendTelemetry"/> takes its telemetry events (category, value).</summary>
    public GraphicsQualityManager(IGraphicsDevice device, Action<string, object?>? sendTelemetry = null)
    {
        m_Device = device ?? throw new ArgumentNullException(nameof(device));
        m_SendTelemetry = sendTelemetry;
    }

    public GraphicsQualitySetting currentQuality => m_CurrentQuality;

    public GraphicsQualitySetting defaultQuality => m_DefaultQuality;

    public bool default2DMode => m_Default2DMode;

    /// <summary>The render scale last applied.</summary>
    public float renderScale => m_RenderScale;

    public int msaaSampleCount => m_CurrentQuality == GraphicsQualitySetting.VeryHigh ? 8 : 1;

    public int masterTextureLimit => m_CurrentQuality == GraphicsQualitySetting.VeryHigh ? 0 : 1;

    public bool showFakeCarReflection => m_CurrentQuality > GraphicsQualitySetting.Low;

    public bool showMediumQualityTileObjects => m_CurrentQuality > GraphicsQualitySetting.Low;

    public bool showHighQualityTileObjects => m_CurrentQuality > GraphicsQualitySetting.High;

    public bool showLightShafts => m_CurrentQuality > GraphicsQualitySetting.High;

    public bool showCarShowRoom => true;

    public bool showUIParticles => true;

    /// <summary>The race picture is always the 2D one; the screens rely on it.</summary>
    public static bool IsIn2DMode => true;

    public void OnStart()
    {
        Initialise();
        ApplyQuality(m_CurrentQuality);
    }

    private void Initialise()
    {
        m_2DMode = ShellPrefs.GetInt(PREF_2DMODE_ENABLED, 0) == 1;
        if (!m_QualityInitialized)
        {
            m_QualityInitialized = true;
            int stored = ShellPrefs.GetInt(QUALITY_SETTING_PREF, ABSENT);
            if (stored != ABSENT)
            {
                m_CurrentQuality = Clamp(stored);
                int storedDefault = ShellPrefs.GetInt(DEFAULT_SETTING_PREF, NOT_COMPUTED);
                m_Default2DMode = ShellPrefs.GetInt(DEFAULT_2DMODE_ENABLED, 0) == 1;
                if (storedDefault == NOT_COMPUTED)
                {
                    m_DefaultQuality = ComputeDeviceDefault(m_Device.DeviceType, m_Device.SystemMemorySize, m_Device.GraphicsMemorySize);
                    ShellPrefs.SetInt(DEFAULT_SETTING_PREF, (int)m_DefaultQuality);
                    ShellPrefs.Save();
                }
                else
                {
                    m_DefaultQuality = Clamp(storedDefault);
                }
            }
            else
            {
                m_DefaultQuality = ComputeDeviceDefault(m_Device.DeviceType, m_Device.SystemMemorySize, m_Device.GraphicsMemorySize);
                m_CurrentQuality = m_DefaultQuality;
                m_Default2DMode = m_2DMode;
                ShellPrefs.SetInt(DEFAULT_SETTING_PREF, (int)m_DefaultQuality);
                ShellPrefs.SetInt(DEFAULT_2DMODE_ENABLED, m_2DMode ? 1 : 0);
                ShellPrefs.Save();
            }
        }
        m_CurrentQuality = LoadedAs(m_CurrentQuality);
        m_SendTelemetry?.Invoke(TWO_D_MODE_EVENT, m_2DMode);
    }

    /// <summary>Only three levels are in effect after a start: Low loads as VeryLow, High as Medium.</summary>
    public static GraphicsQualitySetting LoadedAs(GraphicsQualitySetting quality) => quality switch
    {
        GraphicsQualitySetting.Low => GraphicsQualitySetting.VeryLow,
        GraphicsQualitySetting.High => GraphicsQualitySetting.Medium,
        _ => quality,
    };

    private static GraphicsQualitySetting Clamp(int value) =>
        value >= 0 && value < (int)GraphicsQualitySetting.Count ? (GraphicsQualitySetting)value : GraphicsQualitySetting.Medium;

    /// <summary>Phone OpenGL ES gets the lowest level, any other API Medium; too little memory always the lowest.</summary>
    public static GraphicsQualitySetting ComputeDeviceDefault(string graphicsApi, int systemMemoryMb, int graphicsMemoryMb)
    {
        if (systemMemoryMb / 1000 < 3 || graphicsMemoryMb / 1000 < 2)
            return GraphicsQualitySetting.VeryLow;
        return graphicsApi is "OpenGLES2" or "OpenGLES3" ? GraphicsQualitySetting.VeryLow : GraphicsQualitySetting.Medium;
    }

    public void ApplyQuality(GraphicsQualitySetting quality, Action? onComplete = null)
    {
        if ((int)quality != m_EngineQualityLevel)
            m_EngineQualityLevel = (int)quality;
        ShellPrefs.SetInt(QUALITY_SETTING_PREF, (int)quality);
        m_CurrentQuality = quality;
        m_RenderScale = RenderScaleFor(quality, m_Device.ScreenHeight);
        m_Device.SetRenderScale(m_RenderScale);
        // Anti-aliasing and vertical sync are window hints on a desktop: the stored quality sets them at the next start.
        OnQualityChanged?.Invoke(quality);
        onComplete?.Invoke();
    }

    /// <summary>The render scale of a level: the scaled height, capped by the level's height, over the screen height.</summary>
    public static float RenderScaleFor(GraphicsQualitySetting quality, float screenHeight)
    {
        int index = Math.Clamp((int)quality, 0, maxResolutionSettings.Length - 1);
        float height = MathF.Max(1f, screenHeight);
        float cap = maxResolutionSettings[index] < 0 ? height : maxResolutionSettings[index];
        float target = MathF.Round(scaleResolutionSettings[index] * height, MidpointRounding.ToEven);
        target = MathF.Min(target, cap);
        return target < height ? target / height : 1f;
    }

    /// <summary>Whether the window should ask for multisampling at start, from the stored quality.</summary>
    public static bool UseMultisampling(int storedQuality) => storedQuality == (int)GraphicsQualitySetting.VeryHigh;

    public string LogDeviceStats()
    {
        string text = "Model: " + Environment.MachineName + "\nOS: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription
            + "\nMemory: " + (m_Device.SystemMemorySize / 1000f).ToString(CultureInfo.InvariantCulture) + "GB\nVRAM: "
            + (m_Device.GraphicsMemorySize / 1000f).ToString(CultureInfo.InvariantCulture) + "GB\ncpu count: "
            + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture) + "\ngraphicsDeviceName: raylib\ngraphicsDeviceType: "
            + m_Device.DeviceType + "\nShader level: + 30";
        Log.Info(text, CATEGORY);
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, 0, 0, 0) { TitleText = "Device specs", BodyText = text, ConfirmText = "Close" });
        return text;
    }
}
