namespace Bowline.Game.Utilities;

/// <summary>
/// The field's remote key is <see cref="Prefix"/> followed by the field name. One instance is
/// shared per field (see <see cref="RemoteConfigHelper.GetNamePrefixAttribute"/>), so an owner
/// sets the prefix right before its own pass; passing the prefix to the pass directly avoids
/// that shared state altogether.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamePrefixRemoteConfigAttribute : Attribute
{
    public string Prefix { get; set; } = "";

    public void UpdatePrefix(string newPrefix) => Prefix = newPrefix ?? "";
}
