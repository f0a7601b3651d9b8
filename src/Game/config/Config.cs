using System.Collections;
using System.Text.Json;
using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Events;
using RuvevEzarKicking.Platform.Scenes;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Web;

namespace RuvevEzarKicking.Configuration;

/// <summary>
/// Fetches the remote configuration document once per scene start, parses it and brings the
/// on-device picture cache in line with the document's cache tag before announcing it.
/// </summary>
public sealed class Config : Component
{
    public const string CacheTagFile = "crc";
    public const string PictureCacheFolder = "headshots";

    private static readonly SceneSlot<Config> InstanceSlot = new("Config.Instance");

    /// <summary>The shared instance of the scene current in this flow.</summary>
    public static Config? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The parsed document; null until one has been parsed.</summary>
    public ConfigModel? ConfigModel;

    /// <summary>Where match recordings go ("ruvevEzar.endpoints.replay", a key beyond the model's); empty when the document names none.</summary>
    public string ReplayAddress = "";

    public GameEvent ConfigReady = new();

    /// <summary>Scene setting: the persistent data folder holding the cache tag and the picture cache.</summary>
    public SaveStore? saveStore;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
    }

    public void GetConfig(string configURL)
    {
        StartTask(WaitForConfigRequest(configURL));
        Log.Info("Getting Config");
    }

    public IEnumerator WaitForConfigRequest(string url)
    {
        var request = WebRequest.Get(url);
        try
        {
            request.Send();
            yield return request;
            if (request.Error is not null)
            {
                Log.Error("WWW Error: " + request.Error);
                yield break;
            }
            Log.Info("WWW Ok!: " + request.Text);
            OnConfigReceived(request.Text);
        }
        finally
        {
            request.Dispose();
        }
    }

    public void OnConfigReceived(string message)
    {
        var owner = Instance ?? this;
        ConfigModel? model = null;
        if (!string.IsNullOrEmpty(message))
        {
            try
            {
                model = ConfigReader.Read(message);
            }
            // ArgumentException: the text holds a lone surrogate, so it cannot be JSON either
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidDataException or InvalidOperationException)
            {
                Log.Error(e.Message);
                return;
            }
        }

        if (model is null)
        {
            Log.Warning("Model is null");
            owner.ConfigModel = null;
            return;
        }

        owner.ConfigModel = model;
        owner.ReplayAddress = Replay.ReplayUploader.AddressOf(message);
        CheckPictureCache(model.global);
        owner.ConfigReady.RaiseIfHandled();
    }

    private void CheckPictureCache(Global global)
    {
        var store = (Instance ?? this).saveStore ?? saveStore;
        if (store is null)
        {
            Log.Warning("No save store: the picture cache was not checked against the configuration.");
            return;
        }

        try
        {
            if (!global.useCache)
            {
                store.DeleteFolder(PictureCacheFolder);
            }
            else if (store.Exists(CacheTagFile))
            {
                if (!string.Equals(store.ReadText(CacheTagFile), global.crc, StringComparison.Ordinal))
                {
                    store.WriteText(CacheTagFile, global.crc);
                    store.DeleteFolder(PictureCacheFolder);
                    Log.Info("Update Cache");
                }
            }
            else
            {
                store.WriteText(CacheTagFile, global.crc);
                Log.Info("Creating CRC for cache");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The picture cache could not be checked: {e.Message}");
        }
    }
}
