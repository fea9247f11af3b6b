/// <summary>Stand-in for the team screens' TransferScreen until they land; the set-up's retry offer leaves it alone.</summary>
public class TransferScreen : UIScreen
{
}
