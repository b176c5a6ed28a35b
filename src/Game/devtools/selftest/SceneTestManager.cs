using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Runs the test scene: the managers' load test, then each self-test in turn, each one's end
/// starting the next. Their texts are queued and added to the one output text once a frame.
/// </summary>
public sealed class SceneTestManager : BaseBehaviour
{
    public ManagersLoadTest? managersLoadTest;
    public FirestoreTest? firestoreTest;
    public LocationManagerTest? locationManagerTest;
    public LoginManagerTest? loginManagerTest;
    public PlayerDataManagerTest? playerDataManagerTest;
    public ServerTimeManagerTest? serverTimeManagerTest;
    public LevelChestManagerTest? levelChestManagerTest;
    public StarChestManagerTest? starChestManagerTest;
    public DailyRewardManagerTest? dailyRewardManagerTest;
    public PlayerTasksManagerTest? playerTasksManagerTest;

    public Text? field;

    /// <summary>Kept at its end whenever the text grows.</summary>
    public ScrollRect? scroll;

    public List<string> textQueues = new();

    private bool grew;

    protected override void Start()
    {
        textQueues = new List<string>();
        if (managersLoadTest is not null) StartCoroutine(managersLoadTest.startTest(StartChain));
    }

    public void addInputFieldText(string text) => textQueues.Add(text);

    private void StartChain()
    {
        ISelfTest?[] chain =
        [
            firestoreTest, locationManagerTest, loginManagerTest, playerDataManagerTest, serverTimeManagerTest,
            levelChestManagerTest, starChestManagerTest, dailyRewardManagerTest, playerTasksManagerTest,
        ];
        Run(chain, 0);
    }

    private void Run(ISelfTest?[] chain, int i)
    {
        if (i >= chain.Length) return;
        if (chain[i] is not { } test)
        {
            Run(chain, i + 1);
            return;
        }
        test.startTest(() => Run(chain, i + 1), addInputFieldText);
    }

    protected override void Update()
    {
        if (textQueues.Count == 0 || field is null) return;
        field.text += string.Concat(textQueues);
        textQueues.Clear();
        grew = true;
    }

    protected override void LateUpdate()
    {
        if (!grew) return;
        grew = false;
        if (scroll is null) return;
        scroll.StopMovement();
        scroll.verticalNormalizedPosition = 0f;
    }
}
