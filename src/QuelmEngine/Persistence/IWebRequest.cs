namespace QuelmEngine;

/// <summary>A request the web request queue can start and learn the end of.</summary>
public interface IWebRequest
{
    void Send();

    event Action _pOnResult;
}
