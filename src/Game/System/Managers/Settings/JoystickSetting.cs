using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Stores the joystick type the settings window picks. The game window's joystick reads the type
/// whenever it needs it, so there is nothing to push to the engine.
/// </summary>
public class JoystickSetting : Behaviour
{
    private static JoystickSetting? instance;
    private static bool isInited;

    static JoystickSetting()
    {
        StaticStateReset.Register(() =>
        {
            instance = null;
            isInited = false;
        });
    }

    /// <summary>Raised on every stored type and after every load; nothing listens yet.</summary>
    public event Action? joystickTypeChangeEvent;

    /// <summary>The recorded applier, or the first active one, initialised on first use.</summary>
    public static JoystickSetting? Instance
    {
        get
        {
            if (!instance)
            {
                instance = GameObject.FindObjectOfType<JoystickSetting>();
                instance?.Init();
            }

            return instance ? instance : null;
        }
    }

    public JoystickType JoystickType
    {
        get => SettingsManager.Instance?.curJoystickType ?? JoystickType.Mobile;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.curJoystickType = value;
            }
        }
    }

    /// <summary>Once per run: subscribes and announces the stored type.</summary>
    public void Init()
    {
        if (isInited)
        {
            return;
        }

        isInited = true;
        instance = this;
        Input.pressJoystickTypeChangeToggleEvent += OnPressJoystickTypeChangeToggle;
        SaveManager.LoadEnded += OnLoadEnded;
        joystickTypeChangeEvent?.Invoke();
    }

    public void OnPressJoystickTypeChangeToggle(JoystickType joystickType)
    {
        if (!Enum.IsDefined(joystickType))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Неизвестный тип джойстика {0}; остаётся {1}", (int)joystickType, JoystickType));
            return;
        }

        JoystickType = joystickType;
        joystickTypeChangeEvent?.Invoke();
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            Input.pressJoystickTypeChangeToggleEvent -= OnPressJoystickTypeChangeToggle;
            SaveManager.LoadEnded -= OnLoadEnded;
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => joystickTypeChangeEvent?.Invoke();
}
