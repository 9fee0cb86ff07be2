namespace Kestovar.SDK;

/// <summary>When the app asks for a permission; remote configuration names a stage by its member name.</summary>
public enum RequestStage
{
    Disabled = 0,
    GateClose = 1,
    TabChange = 2,
}

/// <summary>The provider of request stages that the tracker asks.</summary>
public interface INotificationProvider
{
    RequestStage GetRequestStage(string key, RequestStage defaultStage);
    RequestStage GetDisabledStage();
    RequestStage GetDefaultRequestStage();
    RequestStage GetLastStageForTracking();
}
