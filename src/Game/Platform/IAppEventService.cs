namespace helper.fb;

/// <summary>The social network's app-event service: a few milestones reported by name, without values.</summary>
public interface IAppEventService
{
    void LogAppEvent(string name);
}
