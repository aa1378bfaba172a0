using Bowline.Engine;

namespace Bowline.Game.Presentation;

/// <summary>An item template with the space its item works in, so the creator can pick one without building it.</summary>
public sealed record FadingNotificationTemplate(CreationSpace Space, ObjectTemplate Template);
