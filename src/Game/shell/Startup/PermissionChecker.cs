namespace Throttlevale.Game.Shell;

/// <summary>Looked up by the mobile start-up; no behaviour of its own.</summary>
public class PermissionChecker : LookupSingleton<PermissionChecker>;
