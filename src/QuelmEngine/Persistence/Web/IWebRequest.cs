namespace QuelmEngine;

/// <summary>A request that a web request queue can start and learn the end of.</summary>
public interface IWebRequest
{
    void Send();

    /// <summary>Raised once when the request ends, whether it succeeded or failed.</summary>
    event Action _pOnResult;
}
