using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The one reader of the touch screen, the mouse and the back key. Each frame the first touch
/// (or, with no finger down, mouse buttons 0 and 1) becomes touch events in screen fractions for
/// the subscribers; touches over interface widgets are kept from the board, and the back key
/// goes to the screen manager.
/// </summary>
public sealed class InputManager : Component
{
    public delegate void touchDelegate(TouchPhase phase, int id, float x, float y, float dx, float dy);

    private static InputManager? _instance;

    public readonly List<touchDelegate> touchEvent = new();
    public Vector3 _preMousePosition;
    public Vector2 _preTouchPosition;
    public bool _isClick;

    // dispatch walks a copy, so a handler may unsubscribe (or subscribe) while it runs
    private touchDelegate[] _dispatch = new touchDelegate[4];

    /// <summary>The dispatcher; found in the scene or made on a persistent object of its own.</summary>
    public static InputManager Instance => Singleton.Resolve(ref _instance, "InputManager");

    /// <summary>True once a dispatcher exists (asking <see cref="Instance"/> would make one).</summary>
    public static bool Exists => _instance is not null && _instance.IsAlive;

    public void AddTouchEvent(touchDelegate handler)
    {
        if (handler is not null) touchEvent.Add(handler);
    }

    /// <summary>Removes one subscription of the handler; one that is not subscribed is ignored.</summary>
    public void RemoveTouchEvent(touchDelegate handler)
    {
        if (handler is null) return;
        int i = touchEvent.IndexOf(handler);
        if (i >= 0) touchEvent.RemoveAt(i);
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
    }

    protected override void OnDestroy()
    {
        var game = CGame.Instance;
        if (game is not null) RemoveTouchEvent(game.onTouch);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        Touches();
        // a full-window ad takes the back key itself (it closes the ad); the game must not act on it too
        if (Input.GetKeyDown(KeyCode.Escape) && !(AdmobManager.Exists && AdmobManager.Instance.IsFullScreenShowing))
            UIManager.Instance.OnBackKey();
    }

    private void Touches()
    {
        if (touchEvent.Count == 0) return;
        var events = EventSystem.For(GameObject.World);
        if (events.CurrentSelectedGameObject is not null) return;

        float w = Screen.Width, h = Screen.Height;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (events.IsPointerOverGameObject(t.FingerId))
            {
                _preTouchPosition = t.Position;
                return;
            }
            var p = t.Position;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    _preTouchPosition = p;
                    Dispatch(TouchPhase.Began, p.X / w, p.Y / h, 0, 0);
                    break;
                case TouchPhase.Moved:
                    Dispatch(TouchPhase.Moved, p.X / w, p.Y / h, (p.X - _preTouchPosition.X) / w, (p.Y - _preTouchPosition.Y) / h);
                    _preTouchPosition = p;
                    break;
                case TouchPhase.Ended:
                    Dispatch(TouchPhase.Ended, p.X / w, p.Y / h, (p.X - _preTouchPosition.X) / w, (p.Y - _preTouchPosition.Y) / h);
                    _isClick = false;
                    break;
            }
            return;
        }

        Mouse(0, w, h);
        Mouse(1, w, h);
    }

    private void Mouse(int button, float w, float h)
    {
        var m = Input.MousePosition;
        float x = m.X / w, y = m.Y / h;
        float dx = (m.X - _preMousePosition.X) / w, dy = (m.Y - _preMousePosition.Y) / h;
        if (Input.GetMouseButtonDown(button))
        {
            _preMousePosition = new Vector3(m, 0);
            Dispatch(TouchPhase.Began, x, y, 0, 0);
            _isClick = true;
        }
        else if (Input.GetMouseButtonUp(button))
        {
            Dispatch(TouchPhase.Ended, x, y, dx, dy);
            _isClick = false;
        }
        else if (Input.GetMouseButton(button) && _isClick)
        {
            Dispatch(TouchPhase.Moved, x, y, dx, dy);
            _preMousePosition = new Vector3(m, 0);
        }
    }

    private void Dispatch(TouchPhase phase, float x, float y, float dx, float dy)
    {
        int n = touchEvent.Count;
        if (_dispatch.Length < n) _dispatch = new touchDelegate[Math.Max(n, _dispatch.Length * 2)];
        touchEvent.CopyTo(_dispatch);
        for (int i = 0; i < n; i++)
        {
            var handler = _dispatch[i];
            _dispatch[i] = null!;
            try
            {
                handler(phase, 0, x, y, dx, dy);
            }
            catch (Exception e)
            {
                Log.Error($"touch handler failed: {e}");
            }
        }
    }
}
