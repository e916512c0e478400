using Derrick.Backend;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Derrick;

/// <summary>The engine's process-wide services, registered in the order a runtime's disposal resets them.</summary>
internal static class EngineResets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any engine type is used.")]
    internal static void Register()
    {
        RuntimeResets.Register(typeof(Scenes), Scenes.Reset, ResetStage.Scenes);
        RuntimeResets.Register(typeof(PointerDispatcher), PointerDispatcher.Reset, ResetStage.Scenes);
        RuntimeResets.Register(typeof(CanvasRegistry), CanvasRegistry.Reset, ResetStage.Scenes);
        RuntimeResets.Register(typeof(Button), Button.ResetStatics, ResetStage.Scenes);
        RuntimeResets.Register(typeof(Lifecycle), Lifecycle.Reset, ResetStage.Scenes);
        RuntimeResets.Register(typeof(RoutineScheduler), RoutineScheduler.Reset, ResetStage.Scenes);

        RuntimeResets.Register(typeof(SettingsStore), SettingsStore.Reset);
        RuntimeResets.Register(typeof(PhysicsWorld), PhysicsWorld.Reset);
        RuntimeResets.Register(typeof(TriggerContacts), TriggerContacts.Reset);
        RuntimeResets.Register(typeof(InputSystem), InputSystem.Reset);
        RuntimeResets.Register(typeof(ActionEvaluator), ActionEvaluator.Reset);
        RuntimeResets.Register(typeof(Cursor), Cursor.Reset);
        RuntimeResets.Register(typeof(Assets), Assets.Reset);
        RuntimeResets.Register(typeof(TemplateRegistry), TemplateRegistry.Clear);
        RuntimeResets.Register(typeof(ImageSizes), ImageSizes.Reset);
        RuntimeResets.Register(typeof(InstanceIds), InstanceIds.Reset);
        RuntimeResets.Register(typeof(Clock), Clock.Reset);
        RuntimeResets.Register(typeof(Screen), Screen.ResetToDefault);
        RuntimeResets.Register(typeof(GraphicsQuality), GraphicsQuality.ResetToDefault);
        RuntimeResets.Register(typeof(AppInfo), AppInfo.Reset);
        RuntimeResets.Register(typeof(RenderRegistry), RenderRegistry.Reset);
        RuntimeResets.Register(typeof(LabelRegistry), LabelRegistry.Reset);
        RuntimeResets.Register(typeof(TextMeasuring), () => TextMeasuring.SetMeasurer(null));
        RuntimeResets.Register(typeof(VirtualCamera), VirtualCamera.ResetStatics);
        RuntimeResets.Register(typeof(PositionConstraint), PositionConstraint.ResetStatics);
        RuntimeResets.Register(typeof(NavigationAgent), NavigationAgent.ResetStatics);
        RuntimeResets.Register(typeof(SoundMixer), SoundMixer.Reset);
        RuntimeResets.Register(typeof(Canvas), Canvas.ResetInterfaceScale);
        RuntimeResets.Register(typeof(SoundEffects), SoundEffects.Reset);

        RuntimeResets.Register(typeof(Log), Log.Reset, ResetStage.Log);
    }
}
