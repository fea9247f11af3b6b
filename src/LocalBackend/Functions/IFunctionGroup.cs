namespace Pitwall.LocalBackend.Functions;

/// <summary>One file's handlers for one prefix group ("auth-", "time-", ...); found by reflection at start.</summary>
public interface IFunctionGroup
{
    /// <summary>Adds the group's functions and jobs.</summary>
    void Register(FunctionRegistry registry);
}
