/*
 * Pairs an ID, empty until set, with a whole-number speed.
 */
namespace Pitwall.LocalBackend.World;

public sealed class MvpDoc
{
    public string ID = "";
    public int Speed;
}
