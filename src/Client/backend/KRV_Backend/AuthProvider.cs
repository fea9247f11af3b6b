namespace KRV_Backend;

public enum AuthProvider
{
    None = -1,
    Device = 0,
    Facebook = 1,
    Google = 2,
    Apple = 3,
    Count = 4,
}
