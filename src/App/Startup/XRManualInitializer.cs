/*
 * Brings up the XR loader from a routine begun in Start, then lets the pause, focus and destroy
 * callbacks drive its subsystems. Awake decides first whether this instance stays, and a duplicate
 * leaves before it touches XR. The callbacks look the loader manager up afresh through the
 * platform's settings, so none is cached, and they do nothing when it is missing. Shutting down
 * reverses the start: subsystems stop before the loader is deinitialized.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.XR.Interaction;
using HalvoCompanion.Platform.XR.Management;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// Starts XR by hand a moment after its scene starts, rather than at application start, and keeps the
/// XR subsystems in step with pause, resume and focus. One instance lives at a time, across scene loads.
/// </summary>
public sealed class XRManualInitializer : Component
{
    // Scene settings, shown in the scene under the heading "初期化設定".
    [SceneSetting]
    public float initializationDelay = 1.0f;
    [SceneSetting]
    public bool debugMode = true;

    // A duplicate never took charge of XR, so its removal must not shut XR down under the survivor.
    private bool _isDuplicate;

    protected override void Awake()
    {
        // The count includes this instance: alone it gives 1 and stays, while a second one sees 2
        // and removes itself.
        if (Engine.CountActive<XRManualInitializer>() > 1)
        {
            // Set before Destroy, because OnDestroy reads it to decide whether to shut XR down.
            _isDuplicate = true;
            SceneObject.Destroy();
            return;
        }

        SceneObject.MarkSurvivesSceneLoads();
    }

    protected override void Start()
    {
        DebugLog("XRManualInitializer: 手動XR初期化を開始します");

        StartRoutine(InitializeXR());
    }

    protected override void OnApplicationPause(bool paused)
    {
        var manager = LoaderManager();
        if (manager is null)
        {
            return;
        }

        if (paused)
        {
            manager.StopSubsystems();
            DebugLog("XRManualInitializer: アプリケーション一時停止 - XRサブシステムを停止");
        }
        else
        {
            manager.StartSubsystems();
            DebugLog("XRManualInitializer: アプリケーション再開 - XRサブシステムを開始");
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        var manager = LoaderManager();
        // The pattern fails both for a missing manager and before the loader is ready, so focus
        // gained during the initial delay starts nothing. Losing focus stops nothing either; only
        // a pause does.
        if (manager is { IsInitializationComplete: true } && focused)
        {
            manager.StartSubsystems();
            DebugLog("XRManualInitializer: フォーカス取得 - XRサブシステムを開始");
        }
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate)
        {
            return;
        }

        var manager = LoaderManager();
        if (manager is { IsInitializationComplete: true })
        {
            manager.StopSubsystems();
            manager.DeinitializeLoader();
            DebugLog("XRManualInitializer: XRを終了しました");
        }
    }

    /// <summary>
    /// Gates only the progress messages; warnings and errors go straight to Log and show whatever
    /// debugMode says.
    /// </summary>
    private void DebugLog(string message)
    {
        if (debugMode)
        {
            Log.Info(message);
        }
    }

    private XRLoaderManager? LoaderManager() => XRPlatform.Of(Engine).GeneralSettings?.Manager;

    private IEnumerator<Wait?> InitializeXR()
    {
        yield return new WaitSeconds(initializationDelay);

        var settings = XRPlatform.Of(Engine).GeneralSettings;
        if (settings is null)
        {
            Log.Error("XRStartupConfigが見つかりません。XR Loader Setupが正しく設定されているか確認してください。");
            yield break;
        }

        var manager = settings.Manager;
        if (manager is null)
        {
            Log.Error("XRManagerLoaderが見つかりません。");
            yield break;
        }

        if (manager.IsInitializationComplete)
        {
            DebugLog("XRManualInitializer: XRは既に初期化されています");
            yield break;
        }

        // The routine resumes here once the loader's own work ends; success is then judged by
        // whether ActiveLoader is set.
        yield return manager.InitializeLoader();

        var loader = manager.ActiveLoader;
        if (loader is null)
        {
            Log.Error("XRローダーの初期化に失敗しました。");
            yield break;
        }

        DebugLog("XRManualInitializer: XRローダーを初期化しました: " + loader.Name);

        manager.StartSubsystems();
        DebugLog("XRManualInitializer: XRサブシステムを開始しました");

        CheckHandTrackingSupport();
    }

    /// <summary>
    /// Only reports: with no active controller it warns, and XR keeps running.
    /// </summary>
    private void CheckHandTrackingSupport()
    {
        int controllers = Engine.CountActive<TrackedController>();
        if (controllers == 0)
        {
            Log.Warning("XRManualInitializer: XRControllerが見つかりません。XR Originの設定を確認してください。");
        }
        else
        {
            DebugLog($"XRManualInitializer: {controllers}個のXRControllerが見つかりました");
        }
    }
}
