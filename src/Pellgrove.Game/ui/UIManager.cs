using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// Screens and popups of the current scene by name and in two stacks. Popups are made from
/// their templates on first opening and reused until the scene changes; the back key goes to
/// the frontmost popup, or to the current screen when no popup is open.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Folder of the interface templates ("Popup/…", "Scene/…").</summary>
    public const string TEMPLATE_FOLDER = "UI";

    public readonly record struct PopupRequest(string Name, int ExtraValue, bool IsSwap);

    private static UIManager? _instance;

    public readonly Dictionary<string, UIScreen> _screenList = new(StringComparer.Ordinal);
    public readonly Stack<UIScreen> _screenStack = new();
    public readonly Stack<UIScreen> _popupStack = new();

    /// <summary>The manager; found in the loaded scenes or made on a persistent object of its own.</summary>
    public static UIManager Instance => Singleton.Resolve(ref _instance, "UIManager");

    /// <summary>Every popup asked for since the last scene change, in order (for tools and tests).</summary>
    public readonly List<PopupRequest> RequestedPopups = new();

    /// <summary>Presses of the back key that reached the manager.</summary>
    public int BackKeyCount { get; private set; }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Whether a popup of this name was asked for since the last scene change.</summary>
    public bool WasRequested(string name) => RequestedPopups.Exists(p => p.Name == name);

    public void clear()
    {
        _screenList.Clear();
        _screenStack.Clear();
        _popupStack.Clear();
        RequestedPopups.Clear();
    }

    public void changeScene(string sceneName)
    {
        clear();
        Scenes.Load(sceneName);
    }

    public void showPopup(string name, int extraValue, bool isSwap)
    {
        RequestedPopups.Add(new PopupRequest(name, extraValue, isSwap));
        if (_popupStack.Count > 0)
        {
            var top = _popupStack.Peek();
            if (top == null)
            {
                _popupStack.Clear();
            }
            else if (string.Equals(top.GameObject.Name, name, StringComparison.Ordinal))
            {
                top.setExtraValue(extraValue);
                return;
            }
            else if (isSwap)
            {
                top.GameObject.SetActive(false);
            }
        }
        if (!_screenList.TryGetValue(name, out var popup) || popup == null)
        {
            loadFromResources(name, extraValue, true);
            return;
        }
        popup.GameObject.SetActive(true);
        popup.setExtraValue(extraValue);
        _popupStack.Push(popup);
        popup.Transform.SetAsLastSibling();
        Log.Info($"popup shown: {name}");
    }

    public void showScreen(string name, int extraValue)
    {
        if (_screenStack.Count > 0 && _screenStack.Peek() is { } top && top != null) top.GameObject.SetActive(false);
        if (_screenList.TryGetValue(name, out var screen) && screen != null)
        {
            screen.GameObject.SetActive(true);
            _screenStack.Push(screen);
            return;
        }
        loadFromResources(name, extraValue, false);
    }

    public void loadFromResources(string name, int extraValue, bool isPopup)
    {
        var path = string.Format("{0}/{1}", TEMPLATE_FOLDER + "/" + (isPopup ? "Popup" : "Scene"), name);
        var template = Resources.LoadTemplate(path);
        if (template is null)
        {
            Log.Error(string.Format("can not load UI '{0}'", name));
            return;
        }
        var go = template.Instantiate();
        go.Name = name;
        var parent = GameObject.Find(isPopup ? "UIPopup" : "UIScreen");
        if (parent is not null) go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            rt.OffsetMin = System.Numerics.Vector2.Zero;
            rt.OffsetMax = System.Numerics.Vector2.Zero;
        }
        var screen = go.GetComponent<UIScreen>();
        if (screen is null)
        {
            Log.Error(string.Format("can not load UI '{0}'", name));
            Destroy(go);
            return;
        }
        screen.setExtraValue(extraValue);
        _screenList[name] = screen;
        if (isPopup) _popupStack.Push(screen);
        else _screenStack.Push(screen);
        Log.Info($"{(isPopup ? "popup" : "screen")} shown: {name}");
    }

    public void registScreen(string screenName, UIScreen screen)
    {
        if (_screenList.ContainsKey(screenName)) return;
        _screenList[screenName] = screen;
        _screenStack.Push(screen);
    }

    public void closeScene()
    {
        if (_screenStack.Count == 0) return;
        var top = _screenStack.Pop();
        if (top != null) top.GameObject.SetActive(false);
        if (_screenStack.Count > 0 && _screenStack.Peek() is { } next && next != null) next.GameObject.SetActive(true);
    }

    public void closePopup()
    {
        if (_popupStack.Count == 0) return;
        var top = _popupStack.Pop();
        if (top != null) top.GameObject.SetActive(false);
        if (_popupStack.Count > 0 && _popupStack.Peek() is { } next && next != null) next.GameObject.SetActive(true);
    }

    public void OnBackKey()
    {
        BackKeyCount++;
        if (_popupStack.Count > 0)
        {
            var top = _popupStack.Peek();
            if (top != null && top.backkey()) return;
        }
        if (_screenStack.Count > 0 && _screenStack.Peek() is { } screen && screen != null) screen.backkey();
    }

    public bool isAlreadyPopup() => _popupStack.Count > 0;
}
