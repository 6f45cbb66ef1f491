/*
 * Writes plain, text and text-with-number messages to the log and never calls back into Adapter,
 * so a sign-in request sent here leaves the game signed out.
 */
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The platform side that only logs: runs without any platform services.</summary>
public sealed class EditorManager : IPlatformManager
{
    public void send(int type) => Log.Info(string.Format("EditorManager Type : {0}", type));
    /// <summary>
    /// Dropped without a log line, like both byte-array overloads, so a quiet log does not prove
    /// that nothing was sent.
    /// </summary>
    public void send(int type, int data) { }
    public void send(int type, string data) => Log.Info("send : " + type + " : " + data);
    public void send(int type, string strData, int intData) => Log.Info("send : " + type + " : " + strData + " : " + intData);
    public void send(int type, byte[] data) { }
    public void send(int type, int data, byte[] byteArray) { }
}
