// Three questions for the grown-up about the child's reading at home. Each answer goes to the game as
// "survey {...}"; "loaded" once it shows, "close" after the last.
(function () {
  'use strict';

  // Answers are reported by position, not by text, so reordering them changes what a reported
  // number means.
  var QUESTIONS = [
    { id: 'books', ask: 'How many children\'s books are there at home?', answers: ['None', 'One to ten', 'More than ten'] },
    { id: 'reading', ask: 'How often does someone read with the child?', answers: ['Hardly ever', 'Once or twice a week', 'Most days'] },
    { id: 'school', ask: 'Does the child go to a nursery or a school?', answers: ['Not yet', 'A nursery', 'A school'] }
  ];

  function post(message) {
    // Without the game's function the message is dropped and the page still works.
    if (typeof window.zorbalexPost === 'function') window.zorbalexPost(message);
  }

  function $(id) { return document.getElementById(id); }

  var index = 0;

  function showQuestion() {
    var q = QUESTIONS[index];
    $('ask').textContent = q.ask;
    $('count').textContent = 'Question ' + (index + 1) + ' of ' + QUESTIONS.length;
    var box = $('answers');
    // Clears the previous question's buttons, so the box holds just the current answers.
    box.textContent = '';
    q.answers.forEach(function (text, n) {
      var b = document.createElement('button');
      b.className = 'answer';
      b.textContent = text;
      b.dataset.answer = String(n);
      b.addEventListener('click', function () { answer(q.id, n); });
      box.appendChild(b);
    });
  }

  function answer(id, n) {
    // Choosing 'One to ten' for the first question posts survey {"question":"books","answer":1}.
    post('survey ' + JSON.stringify({ question: id, answer: n }));
    // Moves on before the test: after the third answer index is 3, equal to the length, so the
    // closing branch runs.
    index++;
    if (index < QUESTIONS.length) {
      showQuestion();
      return;
    }
    $('question').classList.add('hidden');
    $('done').classList.remove('hidden');
    // Leaves the closing panel up for 1.2 seconds before the game is told.
    setTimeout(function () { post('close'); }, 1200);
  }

  showQuestion();
  post('loaded');
})();
