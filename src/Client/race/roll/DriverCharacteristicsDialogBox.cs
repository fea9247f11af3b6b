namespace Pitwall.Client.Race.Roll;

/// <summary>A dialog of the race's dialog set with no behaviour of its own; nothing opens it.</summary>
public class DriverCharacteristicsDialogBox : UIDialogBox
{
}
