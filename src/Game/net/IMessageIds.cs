namespace XNetWork;

/// <summary>Numeric ids of module and message names, as the content's protocol script defines them.</summary>
public interface IMessageIds
{
    int GetModuleID(string moduleName);

    int GetMsgID(string msgName);
}
