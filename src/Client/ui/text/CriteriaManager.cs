
namespace Pitwall.Client.UI.Text;

/// <summary>Evaluates the conditions of the reference data. A condition that cannot be evaluated is logged and is false.</summary>
public sealed class CriteriaManager
{
    private readonly CriteriaExpressionDatabase? m_Database;

    /// <summary>Uses the game's condition database.</summary>
    public CriteriaManager()
    {
    }

    /// <summary>Uses the given database (tools and tests).</summary>
    public CriteriaManager(CriteriaExpressionDatabase database) => m_Database = database;

    private CriteriaExpressionDatabase? Database => m_Database ?? TextServices.Current.Expressions();

    /// <summary>The value of a condition of the database, found by its text.</summary>
    public bool Evaluate(string expression)
    {
        try
        {
            CriteriaExpressionDatabase database = Database
                ?? throw new CriteriaException("No condition database loaded for: " + expression);
            return Evaluate(database.GetDataForExpression(expression).logicExpressionData!, expression);
        }
        catch (CriteriaException ex)
        {
            Pitwall.Engine.Log.Error(ex.Message, "Criteria");
            return false;
        }
    }

    /// <summary>The value of a parsed condition.</summary>
    public bool Evaluate(LogicExpressionData data) => Evaluate(data, data.originalExpression);

    /// <summary>The database entry of a condition; throws when there is none.</summary>
    public CriteriaExpressionDatabase.Data GetExpressionData(string expression) =>
        (Database ?? throw new CriteriaException("No condition database loaded")).GetDataForExpression(expression);

    private static bool Evaluate(LogicExpressionData data, string expression)
    {
        try
        {
            return data.EvaluateExpression();
        }
        catch (Exception ex)
        {
            // Designer data must never take the frame down: a failing condition is simply not met.
            Pitwall.Engine.Log.Error("Condition \"" + expression + "\" failed: " + ex.Message, "Criteria");
            return false;
        }
    }
}
