using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Content;

namespace Bowline.Game.Levels;

/// <summary>
/// Builds one thing of a level file: a road segment, a placed object or a mini-game. Report bad
/// fields through <see cref="LevelObjectContext.Problem"/> (and return what can be built) or
/// throw <see cref="ContentException"/> from <see cref="LevelObjectContext.Error"/>.
/// </summary>
public delegate GameObject? LevelObjectFactory(World world, LevelObjectContext context, JsonElement fields);
