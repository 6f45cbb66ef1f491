using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The platform message bridge, send side. Game code sends numbered messages here and never
/// talks to platform services directly. The desktop routes every message to the logging
/// platform side until the services that answer them are in place.
/// </summary>
public sealed class Adapter : Component
{
    private static Adapter? _instance;

    public static Adapter Instance
    {
        get
        {
            if (_instance is not null && _instance.IsAlive) return _instance;
            _instance = FindObjectOfType<Adapter>(includeInactive: true);
            if (_instance is null)
            {
                var go = new GameObject("Adapter");
                _instance = go.AddComponent<Adapter>();
                DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    public EditorManager _manager = new();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void send(MESSAGE type) => _manager.send((int)type);
    public void send(int type) => _manager.send(type);
    public void send(MESSAGE type, int data) => _manager.send((int)type, data);
    public void send(int type, int data) => _manager.send(type, data);

    public void send(MESSAGE type, string data)
    {
        if (type is MESSAGE.ANALYTICS_SCREEN or MESSAGE.ANALYTICS_CUSTOM_EVENT) return;
        _manager.send((int)type, data);
    }

    public void send(int type, string data) => _manager.send(type, data);
    public void send(MESSAGE type, string strData, int intData) => _manager.send((int)type, strData, intData);
    public void send(int type, string strData, int intData) => _manager.send(type, strData, intData);
}

/// <summary>The platform side that only logs: runs without device services.</summary>
public sealed class EditorManager
{
    public void send(int type) => Log.Info(string.Format("EditorManager Type : {0}", type));
    public void send(int type, int data) => Log.Info(string.Format("EditorManager Type : {0}", type));
    public void send(int type, string data) => Log.Info("send : " + type + " : " + data);
    public void send(int type, string strData, int intData) => Log.Info("send : " + type + " : " + strData + " : " + intData);
}
