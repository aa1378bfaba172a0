/*
 * Turns a request for a floating text into a start point, an end point and a pooled item that
 * animates between them. The static methods forward to the singleton's Show, which applies the
 * time limit, works out the two points for the scene or the canvas, and gets an item from
 * TakeItem. Items move and fade by themselves, and deactivating is what makes them available
 * again. Initialize should come before the first request, since it resets the pool, the camera and
 * the time limit.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Presentation;

/// <summary>
/// Shows short floating texts in the scene or on the canvas, reusing finished items. Non-forced
/// notifications closer together than <see cref="MinNotificationInterval"/> are dropped (their
/// callback still runs, so a caller waiting on it always continues).
/// </summary>
public sealed class FadingNotificationCreator : Singleton<FadingNotificationCreator>, IGameStartupService
{
    public const string MissingTemplateWarning = "FadingNotificationCreator : No item template for space {0}.";

    private static readonly CompositeFormat MissingTemplate = CompositeFormat.Parse(MissingTemplateWarning);

    public Canvas? canvas;
    public RectTransform? canvasItemContainer;
    /// <summary>
    /// Multiplies the direction given by the caller, which is not normalised, so its length counts
    /// too: (0, 0.02, 0) moves a scene text by 1 unit.
    /// </summary>
    public float hoverDistance = 50f;
    /// <summary>
    /// As hoverDistance, but applied to the screen point before it is converted to the container's
    /// space.
    /// </summary>
    public float hoverDistanceUI = 5f;
    public FadingNotificationTemplate[] fadingNotificationItems = Array.Empty<FadingNotificationTemplate>();
    public float MinNotificationInterval = 0.1f;

    private readonly List<FadingNotificationItemBase> _fadingNotificationItemsPool = new();
    private Camera? _camera;
    private float _lastNotificationTime;

    /// <summary>
    /// The item started by the latest Show, or null if that call showed nothing. The coloured
    /// overload uses it to reach its own item.
    /// </summary>
    private FadingNotificationItemBase? _lastShown;

    public bool IsInitialized { get; private set; }

    /// <summary>Every item made so far (busy while its object is active).</summary>
    public IReadOnlyList<FadingNotificationItemBase> Pool => _fadingNotificationItemsPool;

    public void Initialize()
    {
        _fadingNotificationItemsPool.Clear();
        _camera = Camera.Main;
        // Starting one interval in the past lets a notification through even at time zero.
        _lastNotificationTime = -MinNotificationInterval;
        IsInitialized = true;
    }

    public static void ShowNotification(string notificationText, Vector3 position, Vector3 direction, CreationSpace space, bool forceShow = false, Action? onComplete = null)
    {
        FadingNotificationCreator? creator = InstanceOrNull;
        if (creator == null)
        {
            // Nothing can be shown without an instance, but the caller may be waiting on the
            // callback to go on.
            onComplete?.Invoke();
            return;
        }

        creator.Show(notificationText, position, direction, space, forceShow, onComplete);
    }

    /// <summary>As the plain notification, with its text in a colour of its own (a gate side's) for this showing only.</summary>
    public static void ShowNotification(string notificationText, Vector3 position, Vector3 direction, CreationSpace space, Color textColor, bool forceShow = false)
    {
        FadingNotificationCreator? creator = InstanceOrNull;
        if (creator == null)
            return;
        creator.Show(notificationText, position, direction, space, forceShow);
        // The colour has to follow Show, because starting a scene item resets its text to the
        // template's colour.
        creator._lastShown?.SetTextColor(textColor);
    }

    public void Show(string notificationText, Vector3 position, Vector3 direction, CreationSpace space, bool forceShow = false, Action? onComplete = null)
    {
        // Cleared before any early return, so a dropped request cannot recolour the item of an
        // earlier one.
        _lastShown = null;
        float now = (float)World.Time.Time;
        // Both spaces share this limit, and a dropped request does not extend it: with 0.1 s,
        // requests at 0, 0.06 and 0.12 show the first and third. A forced one skips the check but
        // still restarts the interval for those after it.
        if (!forceShow && now - _lastNotificationTime < MinNotificationInterval)
        {
            onComplete?.Invoke();
            return;
        }

        Vector3 from, to;
        if (space == CreationSpace.World)
        {
            from = position;
            to = position + direction * hoverDistance;
        }
        else
        {
            // The cached camera can be destroyed while this object lives on, so the main camera is
            // looked up again when needed. With no camera at all, the position's X and Y are taken
            // as screen coordinates.
            Camera? cam = _camera != null && !_camera.IsDestroyed ? _camera : (_camera = Camera.Main);
            Vector3 screen3 = cam != null ? cam.WorldToScreenPoint(position) : position;
            var screen = new Vector2(screen3.X, screen3.Y);
            from = ToContainer(screen);
            to = ToContainer(screen + new Vector2(direction.X, direction.Y) * hoverDistanceUI);
        }

        FadingNotificationItemBase? item = TakeItem(space);
        if (item == null)
        {
            onComplete?.Invoke();
            return;
        }

        item.StartNotification(from, to, notificationText, onComplete);
        _lastShown = item;
        _lastNotificationTime = now;
    }

    /// <summary>Ends every showing item at once, without their callbacks.</summary>
    public void CollectAllAliveFadingNotificationItems()
    {
        for (int i = 0; i < _fadingNotificationItemsPool.Count; i++)
        {
            FadingNotificationItemBase item = _fadingNotificationItemsPool[i];
            // The destroyed check must come first, as IsAlive reads the item's GameObject.
            if (!item.IsDestroyed && item.IsAlive)
                item.Collect();
        }
    }

    private Vector3 ToContainer(Vector2 screen)
    {
        if (canvasItemContainer != null && UIUtilities.ScreenPointToLocalPointInRectangle(canvasItemContainer, screen, out Vector2 local))
            return new Vector3(local, 0f);
        // Without a container, or when the conversion fails, the raw screen coordinates are used
        // as they are.
        return new Vector3(screen, 0f);
    }

    private FadingNotificationItemBase? TakeItem(CreationSpace space)
    {
        for (int i = 0; i < _fadingNotificationItemsPool.Count; i++)
        {
            FadingNotificationItemBase pooled = _fadingNotificationItemsPool[i];
            // An item stays active while its completion callback runs, so a notification shown
            // from that callback takes a different item.
            if (!pooled.IsDestroyed && pooled.Space == space && !pooled.IsAlive)
            {
                // Being active is what marks an item as busy, so this also reserves it against the
                // next request.
                pooled.GameObject.SetActive(true);
                return pooled;
            }
        }

        // No idle item fits, so the pool grows from the first template made for this space; later
        // templates for the same space are not tried, even if this one turns out unusable.
        for (int i = 0; i < fadingNotificationItems.Length; i++)
        {
            FadingNotificationTemplate? template = fadingNotificationItems[i];
            if (template == null || template.Space != space)
                continue;
            Transform parent = space == CreationSpace.UI && canvasItemContainer != null ? canvasItemContainer.Transform : Transform;
            GameObject go = World.Instantiate(template.Template, parent);
            FadingNotificationItemBase? item = go.GetComponent<FadingNotificationItemBase>();
            if (item == null)
            {
                World.Logger.Warning(string.Format(CultureInfo.InvariantCulture, MissingTemplate, space));
                // An instance without an item component could not animate or return to the pool,
                // so it is removed instead of being left in the scene.
                Destroy(go);
                return null;
            }

            _fadingNotificationItemsPool.Add(item);
            return item;
        }

        World.Logger.Warning(string.Format(CultureInfo.InvariantCulture, MissingTemplate, space));
        return null;
    }
}
