namespace Pellgrove.Game;

/// <summary>The platform side of the bridge: what the game's messages become on one platform.</summary>
public interface IPlatformManager
{
    void send(int type);
    void send(int type, int data);
    void send(int type, string data);
    void send(int type, string strData, int intData);
    void send(int type, byte[] data);
    void send(int type, int data, byte[] byteArray);
}
