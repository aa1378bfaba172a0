namespace Bowline.Engine.Services;

/// <summary>Why changes are not reaching the disk, short enough for the screen, and the folder they should be saved in.</summary>
public sealed record SavingProblem(string Reason, string Folder);
