using System.Reflection;
using Bowline.Engine.Logging;

namespace Bowline.Engine.Debugging;

/// <summary>
/// The debug options panel of one world, as data: the registered option containers and their
/// options in display order, whether the panel is started and visible, and its on-screen
/// trigger. The panel's look is the game's; this is what it and the hosts agree on.
/// </summary>
public sealed class DebugOptionsRegistry
{
    private readonly List<object> _containers = new();
    private readonly List<DebugOption> _options = new();
    private readonly List<string> _categories = new();
    private readonly Action<LogEntry> _onLogged;
    private Logger? _logger;

    private DebugOptionsRegistry()
    {
        _onLogged = OnLogged;
    }

    /// <summary>The world's registry, created on first use.</summary>
    public static DebugOptionsRegistry Of(World world)
    {
        DebugOptionsRegistry? r = world.GetService<DebugOptionsRegistry>();
        if (r == null)
        {
            r = new DebugOptionsRegistry();
            world.SetService(r);
        }

        return r;
    }

    /// <summary>The current world's registry, or null without a current world.</summary>
    public static DebugOptionsRegistry? Current => World.Current is { } w ? Of(w) : null;

    /// <summary>The host runs with debugging on (the desktop's --debug), which enables the panel like a development build.</summary>
    public bool IsDebugHost { get; set; }

    /// <summary>The panel was started; until then it cannot be shown.</summary>
    public bool IsInitialized { get; private set; }

    public bool IsVisible { get; private set; }

    /// <summary>Whether the on-screen trigger that opens the panel is shown.</summary>
    public bool IsTriggerEnabled { get; private set; }

    /// <summary>Whether the trigger shows a badge when errors were logged since the panel was last opened.</summary>
    public bool IsTriggerErrorNotificationEnabled { get; private set; }

    /// <summary>Errors logged since the panel was last opened (counted while the error notification is on).</summary>
    public int UnseenErrorCount { get; private set; }

    /// <summary>Bumped whenever the option list changes, so a panel knows to rebuild its rows.</summary>
    public int Version { get; private set; }

    /// <summary>Every option, grouped by category (categories in first-registered order), then sort order, then declaration order.</summary>
    public IReadOnlyList<DebugOption> Options => _options;

    /// <summary>The categories in display order.</summary>
    public IReadOnlyList<string> Categories => _categories;

    public IReadOnlyList<object> Containers => _containers;

    /// <summary>Raised with true when the panel opens and false when it closes.</summary>
    public event Action<bool>? OnVisibilityChanged;

    /// <summary>Raised once when the panel is started.</summary>
    public event Action? OnInitialized;

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    /// <summary>Lists the public properties (int, float, bool) and parameterless methods of <paramref name="container"/>.</summary>
    public void AddOptionContainer(object container)
    {
        if (_containers.Contains(container))
            return;
        _containers.Add(container);
        Rebuild();
    }

    public void RemoveOptionContainer(object container)
    {
        if (_containers.Remove(container))
            Rebuild();
    }

    public DebugOption? FindOption(string name)
    {
        for (int i = 0; i < _options.Count; i++)
        {
            if (string.Equals(_options[i].Name, name, StringComparison.Ordinal))
                return _options[i];
        }

        return null;
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void Toggle() => SetVisible(!IsVisible);

    /// <summary>Opens or closes the panel; opening does nothing before <see cref="Initialize"/>.</summary>
    public void SetVisible(bool visible)
    {
        if (visible && !IsInitialized)
            return;
        if (visible == IsVisible)
            return;
        IsVisible = visible;
        if (visible)
            UnseenErrorCount = 0;
        OnVisibilityChanged?.Invoke(visible);
    }

    public void SetTriggerEnabled(bool enabled) => IsTriggerEnabled = enabled;

    /// <summary>Counts the errors of <paramref name="logger"/> for the trigger's badge while enabled.</summary>
    public void SetTriggerErrorNotificationEnabled(bool enabled, Logger logger)
    {
        if (_logger != null)
            _logger.OnLogged -= _onLogged;
        _logger = null;
        IsTriggerErrorNotificationEnabled = enabled;
        if (!enabled)
            return;
        _logger = logger;
        logger.OnLogged += _onLogged;
    }

    private void OnLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && !IsVisible)
            UnseenErrorCount++;
    }

    private void Rebuild()
    {
        _options.Clear();
        _categories.Clear();
        for (int c = 0; c < _containers.Count; c++)
        {
            object container = _containers[c];
            MemberInfo[] members = container.GetType().GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

            // Reflection gives no guaranteed order; method tokens follow the source's declaration order,
            // and a property sits where its getter does.
            Array.Sort(members, static (a, b) => DeclarationToken(a).CompareTo(DeclarationToken(b)));
            int index = 0;
            for (int m = 0; m < members.Length; m++)
            {
                DebugOption? option = DebugOption.TryCreate(container, members[m], index);
                if (option == null)
                    continue;
                index++;
                if (!_categories.Contains(option.Category))
                    _categories.Add(option.Category);
                _options.Add(option);
            }
        }

        _options.Sort(CompareOptions);
        Version++;
    }

    private static int DeclarationToken(MemberInfo member) =>
        member is PropertyInfo { GetMethod: { } getter } ? getter.MetadataToken : member.MetadataToken;

    private int CompareOptions(DebugOption a, DebugOption b)
    {
        int byCategory = _categories.IndexOf(a.Category).CompareTo(_categories.IndexOf(b.Category));
        if (byCategory != 0)
            return byCategory;
        int byContainer = _containers.IndexOf(a.Container).CompareTo(_containers.IndexOf(b.Container));
        if (byContainer != 0)
            return byContainer;
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.DeclarationIndex.CompareTo(b.DeclarationIndex);
    }
}
